#!/usr/bin/env bash
# Draws the game's icon (a pine against an evening sun behind the camp's palisade) at 1024 pixels
# with ImageMagick, then writes the sizes the systems ask for into src/Timberhold.Desktop/Assets/Icon:
# PNGs for the window and the Linux desktop entry, a .ico for the Windows executable and a .icns
# for the macOS bundle. The outputs are kept in the repository; run this only to change the icon.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=src/Timberhold.Desktop/Assets/Icon
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The palisade: pointed stakes along the foot, each a polygon.
stakes=""
for x in $(seq 96 88 900); do
  stakes+=" polygon $x,1000 $x,760 $((x + 36)),700 $((x + 72)),760 $((x + 72)),1000"
done

convert -size 1024x1024 xc:none \
  -fill '#2b3a5c' -draw "roundrectangle 24,24 1000,1000 180,180" \
  -fill '#de8c38' -draw "circle 600,430 600,150" \
  -fill '#f2b25c' -draw "circle 600,430 600,250" \
  -fill '#1f5c33' \
  -draw "polygon 420,120 250,420 590,420" \
  -draw "polygon 420,250 190,590 650,590" \
  -draw "polygon 420,400 130,780 710,780" \
  -fill '#5a3a22' -draw "rectangle 390,760 450,900" \
  -fill '#8a5a32' -draw "$stakes" \
  -fill '#6b4428' -draw "rectangle 70,850 954,880" \
  \( -size 1024x1024 xc:black -fill white -draw "roundrectangle 24,24 1000,1000 180,180" \) \
  -compose CopyOpacity -composite "$work/icon-1024.png"

for size in 16 32 48 64 128 256 512 1024; do
  convert "$work/icon-1024.png" -filter Lanczos -resize "${size}x${size}" -strip "PNG32:$work/timberhold-$size.png"
done
for size in 16 32 48 64 128 256 512; do cp "$work/timberhold-$size.png" "$out/"; done
convert "$work"/timberhold-{16,32,48,64,128,256}.png "$out/timberhold.ico"

# .icns: the "icns" header and its length, then one PNG entry per size, each with its type and length (big-endian).
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
entries="$work/entries"
: > "$entries"
for pair in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic09:512 ic10:1024; do
  type=${pair%%:*}
  png="$work/timberhold-${pair##*:}.png"
  { printf %s "$type"; be32 $(($(stat -c %s "$png") + 8)); cat "$png"; } >> "$entries"
done
{ printf icns; be32 $(($(stat -c %s "$entries") + 8)); cat "$entries"; } > "$out/timberhold.icns"
ls -l "$out"
