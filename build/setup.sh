#!/usr/bin/env bash
# Installs what the game's window and its tests need on a Debian or Ubuntu machine, when it is missing:
# a virtual X server with software OpenGL (one test draws in a window; without a display it runs under
# xvfb-run) and the libraries raylib opens. Does nothing when all of it is there; needs root or sudo otherwise.
set -euo pipefail

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libxcursor1 libxrandr2 libxinerama1 libxi6 "$@")
missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
else
  command -v xvfb-run >/dev/null 2>&1 || {
    echo "setup: not a Debian system; install Xvfb (xvfb-run), Mesa's OpenGL and the X11 libraries by hand" >&2
    exit 1
  }
fi
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -eq 0 ]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1; then
  sudo=(sudo)
else
  echo "setup: these packages are missing and installing them needs root: ${missing[*]}" >&2
  exit 1
fi
echo "setup: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq
"${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"
