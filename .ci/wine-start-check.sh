#!/usr/bin/env bash
# The Windows build's failed starts, run under Wine and Xvfb: an OpenGL 2.1 driver, Fonts/ or raylib.dll
# missing, and an unexpected error, each with its exit code and its one line (unattended runs, so no message box
# waits). Called by the release check after .ci/wine-check.sh has made Wine ready.
#   .ci/wine-start-check.sh WINDOWS-BUILD-FOLDER SCRATCH-FOLDER
set -euo pipefail
win="$1"
scratch="$2/wine-start"
mkdir -p "$scratch"
fail() { echo "wine-start-check: $*" >&2; exit 1; }
wine="$(command -v wine64 || command -v wine || echo /usr/lib/wine/wine64)"
[ -x "$wine" ] || fail "no wine64 here"
export WINEDEBUG=-all WINEPREFIX="$2/wine-prefix"

expect() { # CODE MESSAGE-START LABEL EXE VAR=VALUE [ARGS...]
  local code="$1" message="$2" label="$3" exe="$4" variable="$5" rc=0
  shift 5
  timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" env "$variable" "$wine" "$exe" --screenshot "Z:$scratch/shot.png" --data-dir "Z:$scratch/data" "$@" \
    >"$scratch/out" 2>"$scratch/err" || rc=$?
  local line
  line="$(tr -d '\r' <"$scratch/err" | grep '^pyramid-rally: ' || true)"
  [ "$rc" = "$code" ] || { cat "$scratch/err" >&2; fail "$label: exit code $rc, expected $code"; }
  [[ "$line" == "pyramid-rally: $message"* ]] || { cat "$scratch/err" >&2; fail "$label: no line starting \"pyramid-rally: $message\""; }
  echo "wine-start-check: $label: exit $rc, $line"
}
expect 5 "needs OpenGL 3.3; this machine offers 2.1: update the graphics driver" "OpenGL 2.1" "$win/pyramid-rally.exe" MESA_GL_VERSION_OVERRIDE=2.1
broken="$scratch/broken"
rm -rf "$broken"
cp -r "$win" "$broken"
rm -rf "$broken/Fonts"
expect 6 "the folder Fonts/ is missing from " "Fonts/ missing" "$broken/pyramid-rally.exe" WINE_UNUSED=1
cp -r "$win/Fonts" "$broken/Fonts"
rm "$broken/raylib.dll"
expect 6 "the raylib library raylib.dll is missing from " "raylib.dll missing" "$broken/pyramid-rally.exe" WINE_UNUSED=1
expect 7 "stopped on an unexpected error (PlantedCrashException" "unexpected error" "$win/pyramid-rally.exe" WINE_UNUSED=1 --plant-crash 0
ls "$scratch/data"/crash-*.txt >/dev/null 2>&1 || fail "unexpected error: no crash report in the data folder"
echo "wine-start-check: passed"
