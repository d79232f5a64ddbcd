#!/usr/bin/env bash
# The builds players download, checked the way a player meets them: build/publish.sh makes all of them from this
# clone; the Linux build then runs with no .NET on the PATH (and, where a private mount is allowed, with the
# machine's .NET folder hidden): --version, one headless match, a screenshot under Xvfb that is not blank, the
# window's title and class, and the four ways a start fails (no display, OpenGL 2.1, Fonts/ or raylib missing).
# The Windows and macOS builds cannot run here; they must hold their program and raylib and name themselves.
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
  [ -s "$app/Resources/Fonts/DejaVuSans.ttf" ] || fail "missing $app/Resources/Fonts"
  [ ! -e "$app/MacOS/Fonts" ] || fail "$app/MacOS still holds Fonts/"
  # The bundle asks for the macOS its program and raylib need, as their load commands say.
  floor="$(python3 build/binary-facts.py macos-floor "$app/MacOS/pyramid-rally" "$app/MacOS/libraylib.dylib")"
  grep -q "<key>LSMinimumSystemVersion</key><string>$floor</string>" "$app/Info.plist" \
    || fail "$app/Info.plist does not ask for macOS $floor: $(grep LSMinimumSystemVersion "$app/Info.plist")"
  echo "release-check: $rid asks for macOS $floor"
done
# The names each build gives itself: the Windows program's version resource, the desktop entry's window class.
resource="$(python3 build/binary-facts.py pe-version "$win/pyramid-rally.exe")"
for want in "FileDescription=Pyramid Rally" "ProductName=Pyramid Rally" "OriginalFilename=pyramid-rally.exe" "ProductVersion=$version"; do
  grep -qxF "$want" <<<"$resource" || grep -q "^${want}+" <<<"$resource" || fail "the Windows program's version resource lacks $want: $resource"
done
grep -qxF "StartupWMClass=Pyramid Rally" "$linux/pyramid-rally.desktop" || fail "the desktop entry has no StartupWMClass=Pyramid Rally"
echo "release-check: the builds name themselves Pyramid Rally (Windows needs $(python3 build/binary-facts.py pe-floor "$win/pyramid-rally.exe" "$win/raylib.dll"), Linux glibc $(python3 build/binary-facts.py glibc-floor "$linux/pyramid-rally" "$linux/libraylib.so"))"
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
  --screenshot "$png" --at 3 --seed 1 --ads none --data-dir "$out/shot-data" >"$out/shot.log" 2>&1 || { cat "$out/shot.log" >&2; fail "the screenshot run failed"; }
read -r w h colours <<<"$(env PATH=/nonexistent "$linux/pyramid-rally" --check-png "$png")"
[ "$w" = 540 ] && [ "$h" = 960 ] || fail "screenshot is ${w}x${h}, expected 540x960"
[ "$colours" -ge 200 ] || fail "screenshot looks blank ($colours distinct colours)"
echo "release-check: window screenshot ok (${w}x${h}, $colours colours)"
# The window as a player's desktop sees it: titled and classed with the game's name alone, and a terminal that
# shows the program's own messages only (the services' routine lines stay in the log).
timeout 180 xvfb-run -a -s "-screen 0 1366x768x24" bash -c '
  "$1" --data-dir "$2" >"$3" 2>&1 &
  game=$!
  # The start-up window check opens a short-lived hidden copy with the same title: a window found may be gone
  # three seconds later, and then the search starts again.
  for _ in $(seq 1 120); do
    id="$(xwininfo -root -tree 2>/dev/null | awk "/\"Pyramid Rally\"/ {print \$1; exit}")"
    if [ -n "$id" ]; then
      sleep 3
      props="$(xprop -id "$id" WM_CLASS WM_NAME 2>/dev/null)" && { echo "$props"; break; }
    fi
    sleep 0.5
  done
  kill -TERM "$game"; wait "$game"' _ "$linux/pyramid-rally" "$out/window-data" "$out/window.log" >"$out/window.props" 2>&1 || true
grep -qxF 'WM_CLASS(STRING) = "Pyramid Rally", "Pyramid Rally"' "$out/window.props" || { cat "$out/window.props" "$out/window.log" >&2; fail "the window's class is not the game's name"; }
grep -qxF 'WM_NAME(STRING) = "Pyramid Rally"' "$out/window.props" || { cat "$out/window.props" >&2; fail "the window's title is not the game's name"; }
[ ! -s "$out/window.log" ] || { cat "$out/window.log" >&2; fail "a normal start printed on the terminal"; }
grep -q "ERROR OnExpressAdLoad" "$out/window-data/pyramid-rally.log" || fail "the ad service's routine lines are missing from the log"
grep -q "INFO window: 389x691 to fit a 1366x768 monitor" "$out/window-data/pyramid-rally.log" || fail "the first window did not fit a 768-pixel-high screen"
echo "release-check: window titled and classed \"Pyramid Rally\", 389x691 on a 1366x768 screen, nothing on the terminal"

# The ways a start fails, each with its own code and one line naming what is missing and what to do.
expect_failure() { # CODE MESSAGE-START LABEL COMMAND...
  local code="$1" message="$2" label="$3" rc=0
  shift 3
  "$@" >"$out/fail.out" 2>"$out/fail.all" || rc=$?
  # xvfb-run speaks for itself now and then ("problem while cleaning up temporary directory"): not the game's words
  grep -v '^xvfb-run: ' "$out/fail.all" >"$out/fail.err" || true
  [ "$rc" = "$code" ] || { cat "$out/fail.err" >&2; fail "$label: exit code $rc, expected $code"; }
  [ "$(wc -l <"$out/fail.err")" = 1 ] && [[ "$(cat "$out/fail.err")" == "pyramid-rally: $message"* ]] \
    || { cat "$out/fail.err" >&2; fail "$label: printed something else than one line starting \"pyramid-rally: $message\""; }
  echo "release-check: $label: exit $rc, $(cat "$out/fail.err")"
}
expect_failure 4 "needs a display to open its window, and none is set" "no display" \
  env -u DISPLAY -u WAYLAND_DISPLAY "$linux/pyramid-rally" --data-dir "$out/fail-data"
grep -q "ERROR needs a display" "$out/fail-data/pyramid-rally.log" || fail "no display: the log does not say so"
expect_failure 5 "needs OpenGL 3.3; this machine offers 2.1: update the graphics driver" "OpenGL 2.1" \
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" env MESA_GL_VERSION_OVERRIDE=2.1 "$linux/pyramid-rally" --data-dir "$out/fail-data"
grep -q "ERROR needs OpenGL 3.3; this machine offers 2.1" "$out/fail-data/pyramid-rally.log" || fail "OpenGL 2.1: the log does not say so"
broken="$out/broken"
cp -r "$linux" "$broken"
rm -rf "$broken/Fonts"
# (raylib is there, so the game's small window says it too: a screenshot run draws it once into a picture)
expect_failure 6 "the folder Fonts/ is missing from $broken: reinstall the game from its archive" "Fonts/ missing" \
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$broken/pyramid-rally" --data-dir "$out/fail-data" --screenshot "$out/fonts-panel.png"
read -r w h colours <<<"$(env PATH=/nonexistent "$linux/pyramid-rally" --check-png "$out/fonts-panel.png")"
[ "$w" = 540 ] && [ "$h" = 300 ] && [ "$colours" -ge 3 ] || fail "Fonts/ missing: the small window was not drawn (${w}x${h}, $colours colours)"
cp -r "$linux/Fonts" "$broken/Fonts"
rm "$broken/libraylib.so"
expect_failure 6 "the raylib library libraylib.so is missing from $broken: reinstall the game from its archive" "raylib missing" \
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$broken/pyramid-rally" --data-dir "$out/fail-data"
[ "$(grep -c "ERROR the " "$out/fail-data/pyramid-rally.log")" = 2 ] || fail "the missing files are not both in the log"

# The Windows build under Wine: the same maths bits, the same matches, a Linux recording to the same end.
bash .ci/wine-check.sh "$linux" "$win" "$out"
# ... and its failed starts: old OpenGL, Fonts/ or raylib.dll missing, an unexpected error.
bash .ci/wine-start-check.sh "$win" "$out"

du -sh "$out"/pyramid-rally-* | sed "s|$out/||"
echo "release-check: passed"
