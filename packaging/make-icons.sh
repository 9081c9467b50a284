#!/usr/bin/env bash
# Draws the desktop icons from the game's own art: the game renders its boss popup at 2160x3840 under a virtual
# display, the popup's star gem is cut out on a rounded plate of the card's colour, and ImageMagick scales it to the
# sizes desktops ask for (packaging/icons/hicolor/SIZExSIZE/apps/gemfuse.png). The window's own icon is the 64 one.
# The same sizes are packed for the other systems: icons/gemfuse.ico for gemfuse.exe, icons/gemfuse.icns for the macOS
# app bundle. Needs the built game (dotnet build -c Release), xvfb-run, ImageMagick's convert and icoutils' icotool.
#
#   packaging/make-icons.sh [path/to/gemfuse.dll]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
program="${1:-$repo/src/GemFuse/bin/Release/net10.0/gemfuse.dll}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Level 5 is a boss level: its popup shows the star 1 s after the level opens, well before frame 400.
xvfb-run -a -s "-screen 0 2200x3900x24" \
    dotnet "$program" --data-dir "$work/data" --size 2160x3840 --seed 1 --level 5 --frames 400 --screenshot "$work/shot.png" 2>/dev/null

# The star is 220 canvas units across, 170 above the middle of the 1080-unit-wide canvas: here 2 pixels a unit.
convert "$work/shot.png" -crop 480x480+840+1340 +repage "$work/star.png"
convert -size 480x480 xc:none -fill white -draw "roundrectangle 0,0,479,479,104,104" "$work/mask.png"
convert "$work/star.png" "$work/mask.png" -alpha off -compose CopyOpacity -composite "$work/icon.png"

for size in 16 24 32 48 64 128 256; do
    mkdir -p "$here/icons/hicolor/${size}x${size}/apps"
    convert "$work/icon.png" -filter Lanczos -resize "${size}x${size}" -strip "$here/icons/hicolor/${size}x${size}/apps/gemfuse.png"
done

# The large sizes go into the .ico as PNG, as Windows reads them since Vista; the small ones as bitmaps.
hicolor="$here/icons/hicolor"
icotool -c -o "$here/icons/gemfuse.ico" "$hicolor"/{16x16,24x24,32x32,48x48,64x64}/apps/gemfuse.png \
    --raw="$hicolor/128x128/apps/gemfuse.png" --raw="$hicolor/256x256/apps/gemfuse.png"
python3 "$here/macos/make-icns.py" "$hicolor" "$here/icons/gemfuse.icns"
echo "icons written to $here/icons"
