#!/bin/sh
# Preview only: renders the pictures of one bundle at 2x and assembles a labelled contact sheet.
# usage: preview.sh <bundle> [zoom] [out.png]
set -e
b="$1"; z="${2:-2}"; out="${3:-/tmp/art-preview/$b.png}"
src="$(dirname "$0")/../bundles/image/$b"
tmp="/tmp/art-preview/$b"
rm -rf "$tmp"; mkdir -p "$tmp"
for f in "$src"/*.svg; do
  n=$(basename "$f" .svg)
  rsvg-convert -z "$z" -b '#DDE7F0' "$f" -o "$tmp/$n.png"
done
montage "$tmp"/*.png -label '%t' -geometry '+8+8' -tile 6x -background '#F4F7FA' "$out" 2>/dev/null || \
montage "$tmp"/*.png -geometry '+8+8' -tile 6x "$out"
echo "$out"
