#!/usr/bin/env bash
# Rasterises the game's icon (assets/Icon/LittleWheels.svg) to the PNG sizes the systems ask for, and packs the
# Windows .ico and the macOS .icns from them. Outputs are committed; rerun after editing the SVG.
# Needs rsvg-convert (Debian: librsvg2-bin) and python3.
set -euo pipefail
cd "$(dirname "$0")/../.."

command -v rsvg-convert >/dev/null || { echo "rsvg-convert is missing: apt-get install librsvg2-bin" >&2; exit 1; }
svg=assets/Icon/LittleWheels.svg
for size in 16 24 32 48 64 128 256 512 1024; do
  rsvg-convert -w "$size" -h "$size" "$svg" -o "assets/Icon/LittleWheels-$size.png"
done
python3 tools/icon/pack.py assets/Icon packaging/windows/LittleWheels.ico packaging/macos/LittleWheels.icns
