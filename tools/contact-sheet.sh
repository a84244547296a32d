#!/bin/sh
# Plays tests/scripts/disasters.txt in a 1280x720 window under Xvfb at a fixed step and joins its 18 screenshots into
# docs/disasters.png, six across and three down. Needs xvfb-run and ImageMagick (montage, convert); takes about
# ten minutes on a software renderer.
set -e
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Desktop" -c Release >/dev/null
cd "$work"
xvfb-run -a -s "-screen 0 1280x720x24" "$root/src/Desktop/bin/Release/net10.0/wrecktown" \
    --fixed-dt 0.0166667 --data-dir "$work" --ads reward --script "$root/tests/scripts/disasters.txt"
mkdir -p "$root/docs"
montage "$work"/disasters-*.png -tile 6x3 -geometry 384x216+3+3 -background '#202428' "$work/sheet.png"
# A palette of 256 colours without dithering keeps the sheet under 2 MB and looks the same at this size.
convert "$work/sheet.png" +dither -colors 256 -define png:compression-level=9 "$root/docs/disasters.png"
echo "docs/disasters.png written"
