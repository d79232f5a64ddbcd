#!/usr/bin/env bash
# Makes the builds players download: self-contained (no .NET needed on their machine), one trimmed program file
# each, with raylib and the fonts beside it.
#
#   build/publish.sh                 linux-x64, win-x64, osx-arm64 and osx-x64
#   build/publish.sh linux-x64 ...   only those
#
# Each build lands in artifacts/ as a folder and as one archive to hand out:
#   pyramid-rally-VERSION-linux-x64/      pyramid-rally, libraylib.so, Fonts/, pyramid-rally.png,
#                                         pyramid-rally.desktop, install-desktop-entry.sh   (+ .tar.gz)
#   pyramid-rally-VERSION-win-x64/        pyramid-rally.exe (with its icon), raylib.dll, Fonts/  (+ .zip)
#   pyramid-rally-VERSION-osx-arm64/      Pyramid Rally.app (Contents/MacOS: pyramid-rally, libraylib.dylib;
#   pyramid-rally-VERSION-osx-x64/        Contents/Resources: Fonts/, pyramid-rally.icns; Info.plist)  (+ .tar.gz)
# Needs the .NET 10 SDK and the package feed (the runtime packs restore from it), python3 (build/binary-facts.py
# names the Windows program and reads the macOS libraries' system floor) and zip or python3 for the .zip.
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/PyramidRally.Desktop/PyramidRally.Desktop.csproj
out="${ARTIFACTS:-artifacts}"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

version="$(dotnet msbuild "$project" -getProperty:Version -nologo)"
icons=src/PyramidRally.Desktop/Icons
mkdir -p "$out"

publish() { # RID FOLDER
  dotnet publish "$project" -c Release -r "$1" --self-contained -nologo -v quiet \
    -p:DebugType=embedded -o "$2"
}

zip_folder() { # FOLDER-NAME (inside $out)
  rm -f "$out/$1.zip"
  if command -v zip >/dev/null 2>&1; then
    (cd "$out" && zip -qr9 "$1.zip" "$1")
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$out" && python3 -m zipfile -c "$1.zip" "$1")
  else
    echo "publish: neither zip nor python3 here; $out/$1 is left unpacked" >&2
  fi
}

linux() { # RID NAME
  local dir="$out/$2"
  publish "$1" "$dir"
  cp "$icons/pyramid-rally.png" "$dir/"
  cat >"$dir/pyramid-rally.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Pyramid Rally
Comment=Arcade crowd game: grow your human pyramid and topple the others
Exec=pyramid-rally
Icon=pyramid-rally
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=Pyramid Rally
DESKTOP
  cat >"$dir/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Pyramid Rally to the desktop's application menu for this user, started from this folder.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/pyramid-rally.png" "$icons/pyramid-rally.png"
{ grep -v '^Exec=' "$here/pyramid-rally.desktop"; printf 'Exec="%s/pyramid-rally"\n' "$here"; } >"$apps/pyramid-rally.desktop"
echo "installed $apps/pyramid-rally.desktop"
INSTALL
  chmod +x "$dir/install-desktop-entry.sh" "$dir/pyramid-rally"
  tar -C "$out" -czf "$out/$2.tar.gz" "$2"
}

windows() { # RID NAME
  publish "$1" "$out/$2"
  # The version resource names the program file, not the assembly inside it.
  python3 build/binary-facts.py pe-set "$out/$2/pyramid-rally.exe" OriginalFilename pyramid-rally.exe
  python3 build/binary-facts.py pe-set "$out/$2/pyramid-rally.exe" InternalName pyramid-rally
  zip_folder "$2"
}

macos() { # RID NAME
  local dir="$out/$2" app="$out/$2/Pyramid Rally.app"
  publish "$1" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  cp "$icons/pyramid-rally.icns" "$app/Contents/Resources/"
  # Data belongs in Resources (the program finds its fonts there); the bundle asks for the macOS its files need.
  mv "$app/Contents/MacOS/Fonts" "$app/Contents/Resources/Fonts"
  local floor
  floor="$(python3 build/binary-facts.py macos-floor "$app/Contents/MacOS/pyramid-rally" "$app/Contents/MacOS/libraylib.dylib")"
  cat >"$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Pyramid Rally</string>
  <key>CFBundleDisplayName</key><string>Pyramid Rally</string>
  <key>CFBundleIdentifier</key><string>games.pyramidrally.desktop</string>
  <key>CFBundleExecutable</key><string>pyramid-rally</string>
  <key>CFBundleIconFile</key><string>pyramid-rally</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>${version%%+*}</string>
  <key>CFBundleVersion</key><string>${version%%+*}</string>
  <key>LSMinimumSystemVersion</key><string>$floor</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
</dict>
</plist>
PLIST
  chmod +x "$app/Contents/MacOS/pyramid-rally"
  tar -C "$out" -czf "$out/$2.tar.gz" "$2"
}

for rid in "${rids[@]}"; do
  name="pyramid-rally-${version%%+*}-$rid"
  rm -rf "${out:?}/$name" "$out/$name.tar.gz" "$out/$name.zip"
  echo "publish: $rid -> $out/$name"
  case "$rid" in
    linux-*) linux "$rid" "$name" ;;
    win-*) windows "$rid" "$name" ;;
    osx-*) macos "$rid" "$name" ;;
    *) echo "publish: unknown runtime $rid" >&2; exit 2 ;;
  esac
  echo "publish: $rid $(du -sh "$out/$name" | cut -f1) unpacked, $(du -sh "$out/$name".* | cut -f1) packed"
done
