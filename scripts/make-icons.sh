#!/usr/bin/env bash
# Makes the game's icons in a hicolor theme tree under DIR: the scalable SVG (desktop/chess-game.svg, the
# one drawing of the icon) and PNGs of it at 16 to 512 pixels. Needs rsvg-convert (librsvg2-bin).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
dir=$1
svg=desktop/chess-game.svg
ICON_SIZES=(16 22 24 32 48 64 128 256 512)
mkdir -p "$dir/hicolor/scalable/apps"
cp "$svg" "$dir/hicolor/scalable/apps/chess-game.svg"
for size in "${ICON_SIZES[@]}"; do
  mkdir -p "$dir/hicolor/${size}x${size}/apps"
  rsvg-convert -w "$size" -h "$size" "$svg" -o "$dir/hicolor/${size}x${size}/apps/chess-game.png"
done
