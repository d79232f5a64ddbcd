#!/usr/bin/env python3
"""Facts the builds' own files tell about themselves, read without running them (the release check and
build/publish.sh use them):

  binary-facts.py pe-version FILE             the version resource's strings of a Windows program, KEY=VALUE a line
  binary-facts.py pe-set FILE KEY VALUE       replaces one string of the version resource in place (same length or
                                              shorter; the rest is padded with NULs)
  binary-facts.py pe-floor FILE...            the oldest Windows version the programs' headers allow, as "MAJOR.MINOR"
  binary-facts.py macos-floor FILE...         the newest of the macOS versions the Mach-O files ask for, as "MAJOR.MINOR"
  binary-facts.py glibc-floor FILE...         the newest glibc symbol version the ELF files need, as "2.NN"
"""
import re
import struct
import sys


def read(path):
    with open(path, "rb") as f:
        return f.read()


def pe_sections(data):
    if data[:2] != b"MZ":
        raise SystemExit(f"not a Windows program")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise SystemExit("not a Windows program")
    count = struct.unpack_from("<H", data, pe + 6)[0]
    opt_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    table = opt + opt_size
    sections = []
    for i in range(count):
        s = table + 40 * i
        name = data[s:s + 8].rstrip(b"\0").decode("ascii", "replace")
        vsize, vaddr, rsize, raddr = struct.unpack_from("<IIII", data, s + 8)
        sections.append((name, vaddr, vsize, raddr, rsize))
    return pe, opt, sections


def version_blocks(data):
    """(file offset, size) of each RT_VERSION resource, found through the resource directory."""
    _, _, sections = pe_sections(data)
    for name, vaddr, _, raddr, rsize in sections:
        if name != ".rsrc":
            continue

        def entries(offset):
            named, ids = struct.unpack_from("<HH", data, raddr + offset + 12)
            for i in range(named + ids):
                ident, target = struct.unpack_from("<II", data, raddr + offset + 16 + 8 * i)
                yield ident, target

        for ident, target in entries(0):
            if ident != 16 or not target & 0x80000000:  # RT_VERSION, a directory of names
                continue
            for _, by_name in entries(target & 0x7FFFFFFF):
                for _, leaf in entries(by_name & 0x7FFFFFFF):
                    rva, size = struct.unpack_from("<II", data, raddr + (leaf & 0x7FFFFFFF))
                    yield raddr + rva - vaddr, size


def version_strings(data):
    """(key, value, value offset, value length in chars) of every string in the version resource's tables."""
    found = []
    for start, size in version_blocks(data):
        block = data[start:start + size]
        # Each String entry: wLength, wValueLength (in chars), wType=1, key (UTF-16, NUL), padding to 4, value.
        for m in re.finditer(rb"(?:[\x20-\x7e]\x00)+\x00\x00", block):
            key_start = m.start()
            if key_start < 6 or key_start % 2:
                continue
            length, value_len, kind = struct.unpack_from("<HHH", block, key_start - 6)
            if kind != 1 or value_len == 0 or length < 6:
                continue
            key = block[key_start:m.end() - 2].decode("utf-16-le")
            value_at = key_start + len(key) * 2 + 2
            value_at += (-(value_at - (key_start - 6))) % 4
            if value_at + value_len * 2 > key_start - 6 + length:
                continue
            value = block[value_at:value_at + value_len * 2].decode("utf-16-le", "replace").rstrip("\0")
            found.append((key, value, start + value_at, value_len))
    return found


def pe_version(path):
    for key, value, _, _ in version_strings(read(path)):
        print(f"{key}={value}")


def pe_set(path, key, value):
    data = bytearray(read(path))
    hits = [(at, n) for k, _, at, n in version_strings(bytes(data)) if k == key]
    if not hits:
        raise SystemExit(f"{path}: no {key} in its version resource")
    for at, n in hits:
        # The old value's room holds n characters with its NUL; the new one must fit in it.
        if len(value) + 1 > n:
            raise SystemExit(f"{path}: \"{value}\" is longer than the {key} it replaces")
        data[at:at + n * 2] = (value + "\0" * (n - len(value))).encode("utf-16-le")
    with open(path, "wb") as f:
        f.write(data)


def pe_floor(paths):
    best = (0, 0)
    for path in paths:
        data = read(path)
        pe, opt, _ = pe_sections(data)
        os_version = struct.unpack_from("<HH", data, opt + 40)
        subsystem = struct.unpack_from("<HH", data, opt + 48)
        best = max(best, tuple(os_version), tuple(subsystem))
    print(f"{best[0]}.{best[1]}")


def macos_floor(paths):
    best = (0, 0, 0)
    for path in paths:
        data = read(path)
        magic = struct.unpack_from("<I", data, 0)[0]
        if magic != 0xFEEDFACF:
            raise SystemExit(f"{path}: not a 64-bit Mach-O file")
        ncmds = struct.unpack_from("<I", data, 16)[0]
        at = 32
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", data, at)
            if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos, sdk
                version = struct.unpack_from("<I", data, at + 12)[0]
            elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version, sdk
                version = struct.unpack_from("<I", data, at + 8)[0]
            else:
                at += size
                continue
            best = max(best, (version >> 16, (version >> 8) & 0xFF, version & 0xFF))
            at += size
    print(f"{best[0]}.{best[1]}" + (f".{best[2]}" if best[2] else ""))


def glibc_floor(paths):
    best = (0, 0)
    for path in paths:
        data = read(path)
        if data[:4] != b"\x7fELF":
            raise SystemExit(f"{path}: not an ELF file")
        for m in re.finditer(rb"GLIBC_(\d+)\.(\d+)(?:\.(\d+))?\x00", data):
            best = max(best, (int(m.group(1)), int(m.group(2))))
    print(f"{best[0]}.{best[1]}")


def main(args):
    if len(args) >= 2 and args[0] == "pe-version":
        pe_version(args[1])
    elif len(args) == 4 and args[0] == "pe-set":
        pe_set(args[1], args[2], args[3])
    elif len(args) >= 2 and args[0] == "pe-floor":
        pe_floor(args[1:])
    elif len(args) >= 2 and args[0] == "macos-floor":
        macos_floor(args[1:])
    elif len(args) >= 2 and args[0] == "glibc-floor":
        glibc_floor(args[1:])
    else:
        print(__doc__, file=sys.stderr)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
