#!/usr/bin/env bash
# Redraws every vehicle (parts, drivers, the shared wheels, stickers and CarInfoConfig.json) and then fills the
# foam and paint points of every template, so each JSON ends in its committed form: a rerun without changes
# leaves git clean. Values tuned by hand in the templates (the parts' puzzle sizes) are kept. Usage: tools/vehicles/generate.sh [--keep] (--keep leaves the previews in the scratch folder).
# Debian packages: see tools/GENERATORS.md.
set -euo pipefail
cd "$(dirname "$0")/../.."

py=/usr/bin/python3
for tool in rsvg-convert /usr/bin/convert "$py"; do
  command -v "$tool" >/dev/null || { echo "$tool is missing (Debian packages: tools/GENERATORS.md)" >&2; exit 1; }
done
"$py" -c "import PIL" 2>/dev/null || { echo "Pillow is missing: apt-get install python3-pil" >&2; exit 1; }

scratch="$(mktemp -d /tmp/littlewheels-vehicles.XXXXXX)"
[ "${1:-}" = "--keep" ] && echo "previews in $scratch" || trap 'rm -rf "$scratch"' EXIT
export LW_VEHICLE_SCRATCH="$scratch" PYTHONDONTWRITEBYTECODE=1

# The templates as committed: their hand-tuned values are carried into the redrawn ones.
mkdir -p "$scratch/before"
cp assets/Vehicles/*/*.json "$scratch/before/"

echo "== special and emergency vehicles"
"$py" tools/vehicles/draw_special.py >/dev/null
echo "== work machines"
for s in crane excavator harvester roller tractor; do "$py" "tools/vehicles/work/$s.py"; done
echo "== public transport, drivers, wheels and stickers"
(cd tools/vehicles/public && for s in config bus taxi train tram trolleybus; do "$py" "$s.py"; done)
echo "== hand-tuned values kept (puzzle sizes), then foam and paint points"
"$py" tools/vehicles/keep_tuned.py "$scratch/before" assets/Vehicles/*/*.json
"$py" tools/vehicles/fill_points.py assets/Vehicles/*/*.json >/dev/null
echo "== whole pictures for the shadow scenes"
"$py" tools/vehicles/svgparts.py whole assets/Vehicles/*/*.json >/dev/null
