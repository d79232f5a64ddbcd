#!/usr/bin/env bash
# The Windows build plays the same matches as the Linux one, run under Wine (a Windows API layer for Linux):
# the game's maths functions give the same bits over their fixed table (and the bits kept beside the tests), a
# headless bot match with videos (--ads auto) prints the same lines, and a recording made by the Linux build plays
# back on the Windows build to the same last line (and on the untrimmed program too: one build id for all).
#   .ci/wine-check.sh LINUX-BUILD-FOLDER WINDOWS-BUILD-FOLDER SCRATCH-FOLDER
set -euo pipefail
cd "$(dirname "$0")/.."
linux="$1"
win="$2"
scratch="$3"
fail() { echo "wine-check: $*" >&2; exit 1; }

started=$SECONDS
if ! dpkg -s wine64 >/dev/null 2>&1; then
  echo "wine-check: installing wine64"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends wine64 >/dev/null
fi
wine="$(command -v wine64 || command -v wine || echo /usr/lib/wine/wine64)"
[ -x "$wine" ] || fail "no wine64 program after installing wine64"
echo "wine-check: $("$wine" --version 2>/dev/null || echo wine) ready after $((SECONDS - started)) s"
export WINEDEBUG=-all WINEPREFIX="$scratch/wine-prefix"
# Wine sees the machine's root as drive Z:.
windows() { "$wine" "$win/pyramid-rally.exe" "$@" 2>"$scratch/wine.err" | tr -d '\r'; }

"$linux/pyramid-rally" --maths-table >"$scratch/maths-linux.txt"
windows --maths-table >"$scratch/maths-windows.txt" || { cat "$scratch/wine.err" >&2; fail "the Windows build did not print its maths table"; }
diff "$scratch/maths-linux.txt" "$scratch/maths-windows.txt" >&2 || fail "the maths functions give other bits on Windows"
diff tests/PyramidRally.Engine.Tests/Core/maths-table.txt "$scratch/maths-linux.txt" >&2 || fail "the maths functions give other bits than the kept table"
echo "wine-check: maths table bit for bit the same on Linux and Windows ($(wc -l <"$scratch/maths-linux.txt") lines)"

mkdir -p "$scratch/ads-linux" "$scratch/ads-windows" "$scratch/replay-linux" "$scratch/replay-windows"
a="$("$linux/pyramid-rally" --headless --bot --ads auto --matches 2 --seed 1 --data-dir "$scratch/ads-linux")"
b="$(windows --headless --bot --ads auto --matches 2 --seed 1 --data-dir "Z:$scratch/ads-windows")" || { cat "$scratch/wine.err" >&2; fail "the Windows build's match failed"; }
echo "$a"
[ "$a" = "$b" ] || { echo "$b" >&2; fail "the Windows build played other matches with videos"; }
echo "wine-check: two bot matches with videos, the same lines on Linux and Windows"

recorded="$("$linux/pyramid-rally" --headless --bot --ads auto --matches 1 --seed 3 --record "$scratch/linux.replay" --data-dir "$scratch/replay-linux" | tail -1)"
played="$(windows --headless --replay "Z:$scratch/linux.replay" --data-dir "Z:$scratch/replay-windows" | tail -1)" \
  || { cat "$scratch/wine.err" >&2; fail "the Windows build could not play the Linux recording"; }
[ -n "$recorded" ] && [ "$recorded" = "$played" ] || { cat "$scratch/wine.err" >&2; fail "the Linux recording ended on Windows with \"$played\", not \"$recorded\""; }
untrimmed="$(dotnet src/PyramidRally.Desktop/bin/Release/net10.0/pyramid-rally.dll --headless --replay "$scratch/linux.replay" --data-dir "$scratch/replay-linux" | tail -1)"
[ "$recorded" = "$untrimmed" ] || fail "the untrimmed program ended the Linux recording with \"$untrimmed\""
echo "wine-check: a Linux recording ends on Windows and on the untrimmed program with the same line: $recorded"
echo "wine-check: passed in $((SECONDS - started)) s"
