#!/usr/bin/env bash
# The builds players download, checked the way a player meets them: build/publish.sh makes all of them from this
# clone; the Linux build then runs with no .NET on the PATH (and, where a private mount is allowed, with the
# machine's .NET folder hidden): --version, one headless match, and a screenshot under Xvfb that is not blank.
# The Windows and macOS builds cannot run here; they must hold their program and raylib.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "release-check: $*" >&2; exit 1; }
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

ARTIFACTS="$out" bash build/publish.sh
version="$(dotnet msbuild src/PyramidRally.Desktop/PyramidRally.Desktop.csproj -getProperty:Version -nologo)"

# has FILE MAGIC-HEX: the file is there and starts with those bytes
has() {
  [ -f "$1" ] || fail "missing $1"
  [ "$(head -c $((${#2} / 2)) "$1" | od -An -tx1 | tr -d ' \n')" = "$2" ] || fail "$1 is not the expected kind of file"
}
linux="$out/pyramid-rally-$version-linux-x64"
has "$linux/pyramid-rally" 7f454c46
has "$linux/libraylib.so" 7f454c46
for f in pyramid-rally.png pyramid-rally.desktop install-desktop-entry.sh Fonts/DejaVuSans.ttf; do [ -s "$linux/$f" ] || fail "missing $linux/$f"; done
[ -x "$linux/pyramid-rally" ] || fail "$linux/pyramid-rally is not executable"
win="$out/pyramid-rally-$version-win-x64"
has "$win/pyramid-rally.exe" 4d5a
has "$win/raylib.dll" 4d5a
[ -s "$win/Fonts/DejaVuSans.ttf" ] || fail "missing $win/Fonts"
for rid in osx-arm64 osx-x64; do
  app="$out/pyramid-rally-$version-$rid/Pyramid Rally.app/Contents"
  has "$app/MacOS/pyramid-rally" cffaedfe
  has "$app/MacOS/libraylib.dylib" cffaedfe
  has "$app/Resources/pyramid-rally.icns" 69636e73
  grep -q "<string>pyramid-rally</string>" "$app/Info.plist" || fail "$app/Info.plist names no program"
  [ -s "$app/MacOS/Fonts/DejaVuSans.ttf" ] || fail "missing $app/MacOS/Fonts"
done
for a in linux-x64.tar.gz win-x64.zip osx-arm64.tar.gz osx-x64.tar.gz; do
  [ -s "$out/pyramid-rally-$version-$a" ] || fail "missing archive pyramid-rally-$version-$a"
done
echo "release-check: all builds hold their program and raylib"

# The Linux build as a player runs it: no dotnet on the PATH, a home of its own.
home="$out/home"
mkdir -p "$home"
dotnet_dir="$(dirname "$(readlink -f "$(command -v dotnet)")")"
hide=0
if unshare -m true 2>/dev/null && [ -d "$dotnet_dir" ]; then hide=1; fi
player() {
  if [ "$hide" = 1 ]; then
    unshare -m /bin/sh -c 'h="$1"; shift; mount -t tmpfs none "$0" && exec /usr/bin/env -i HOME="$h" PATH=/nonexistent "$@"' "$dotnet_dir" "$home" "$@"
  else
    env -i HOME="$home" PATH=/nonexistent "$@"
  fi
}
line="$(player "$linux/pyramid-rally" --version)"
[ "$line" = "Pyramid Rally $version" ] || [[ "$line" == "Pyramid Rally $version+"* ]] || fail "--version printed \"$line\""
summary="$(player "$linux/pyramid-rally" --headless --bot --matches 1 --seed 1)"
echo "$summary"
[[ "$summary" == "match 1 seed=1 place="* ]] || fail "the headless match printed no summary"
# Trimming must not change the game: the same seed plays the same match as the untrimmed program.
dotnet build src/PyramidRally.Desktop -c Release -v quiet -nologo >/dev/null
untrimmed="$(dotnet src/PyramidRally.Desktop/bin/Release/net10.0/pyramid-rally.dll --headless --bot --matches 1 --seed 1 --data-dir "$out/untrimmed")"
[ "$summary" = "$untrimmed" ] || fail "the untrimmed program played another match: $untrimmed"
first="$(head -1 "$home/.local/share/pyramid-rally/pyramid-rally.log")"
[[ "$first" == *"INFO $line on "*"; data folder $home/.local/share/pyramid-rally" ]] || fail "the log starts with \"$first\""
[ "$hide" = 1 ] && echo "release-check: headless match ok and the same as untrimmed, with $dotnet_dir hidden" || echo "release-check: headless match ok and the same as untrimmed"

png="$out/shot.png"
timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" env PATH=/nonexistent "$linux/pyramid-rally" \
  --screenshot "$png" --at 3 --seed 1 --data-dir "$out/shot-data" >"$out/shot.log" 2>&1 || { cat "$out/shot.log" >&2; fail "the screenshot run failed"; }
read -r w h colours <<<"$(env PATH=/nonexistent "$linux/pyramid-rally" --check-png "$png")"
[ "$w" = 540 ] && [ "$h" = 960 ] || fail "screenshot is ${w}x${h}, expected 540x960"
[ "$colours" -ge 200 ] || fail "screenshot looks blank ($colours distinct colours)"
echo "release-check: window screenshot ok (${w}x${h}, $colours colours)"
du -sh "$out"/pyramid-rally-* | sed "s|$out/||"
echo "release-check: passed"
