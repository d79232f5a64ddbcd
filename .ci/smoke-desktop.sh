#!/usr/bin/env bash
# Desktop smoke test: the window opens under Xvfb, draws the hub, writes a screenshot of the right size that is
# not blank, and exits 0. Needs only dotnet, xvfb-run (xvfb, xauth) and Mesa (libgl1-mesa-dri, libglx-mesa0, libegl1).
set -euo pipefail
cd "$(dirname "$0")/.."

config="${CONFIGURATION:-Release}"
dotnet build src/PyramidRally.Desktop -c "$config" -v quiet -nologo >/dev/null
dll="src/PyramidRally.Desktop/bin/$config/net10.0/pyramid-rally.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

fail() { echo "smoke-desktop: $*" >&2; exit 1; }

# shot NAME EXPECTED_W EXPECTED_H [extra options...]
shot() {
  local name="$1" want_w="$2" want_h="$3"
  shift 3
  local png="$work/shots/$name.png"
  local rc=0
  timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$dll" --screenshot "$png" --at 2 --seed 1 --data-dir "$work/data-$name" "$@" >"$work/$name.log" 2>&1 || rc=$?
  [ "$rc" -eq 0 ] || { cat "$work/$name.log" >&2; fail "$name: exit code $rc"; }
  [ -s "$png" ] || fail "$name: no screenshot at $png"
  local info
  info="$(dotnet "$dll" --check-png "$png")" || fail "$name: cannot read $png"
  read -r w h colours <<<"$info"
  [ "$w" = "$want_w" ] && [ "$h" = "$want_h" ] || fail "$name: screenshot is ${w}x${h}, expected ${want_w}x${want_h}"
  [ "$colours" -ge 200 ] || fail "$name: screenshot looks blank ($colours distinct colours)"
  echo "smoke-desktop: $name ok (${w}x${h}, $colours colours)"
}

# With no banner the game area is the whole 540 x 960 window.
shot hub 540 960 --ads none
# A wide window letterboxes the 9:16 game area; the screenshot is the game area.
shot wide 540 960 --size 900x960 --ads none
# A screenshot run's ad network keeps game time and the seed: seed 1's banner has come by 2 s, and the game area
# above it is 910 high.
shot banner 512 910
echo "smoke-desktop: passed"
