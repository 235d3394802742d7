#!/usr/bin/env bash
# The Windows package started under Wine (Debian's wine64) with a fresh prefix: version and help to a pipe, a
# headless run through one car wash, a window under Xvfb with a screenshot, the data folders inside the prefix, the
# second-copy exit code, window.json on quit (tools/ci/wine.py). Needs the zip from tools/publish.sh win-x64.
set -euo pipefail
cd "$(dirname "$0")/../.."
root="$PWD"
start=$SECONDS

zip="$(ls out/publish/LittleWheels-*-win-x64.zip 2>/dev/null | head -n 1)"
[ -n "$zip" ] || { echo "wine: no out/publish/LittleWheels-*-win-x64.zip: run tools/publish.sh win-x64 first"; exit 1; }
if ! command -v wine >/dev/null 2>&1 || [ ! -x /usr/lib/wine/wine64 ]; then
  echo "   installing wine64"
  if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq wine wine64; } >/dev/null 2>&1; then
    echo "wine: Wine could not be installed from Debian's packages (apt-get install wine wine64 failed)"; exit 1
  fi
fi
command -v Xvfb >/dev/null || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null; }

work="$(mktemp -d /tmp/littlewheels-wine.XXXXXX)"
trap 'wineserver -k 2>/dev/null || true; rm -rf "$work"' EXIT
python3 -c "import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])" "$zip" "$work/app"
export WINEPREFIX="$work/prefix" WINEDEBUG=-all
# Wine 8 cannot map the runtime's double-mapped code pages (W^X): the runtime aborts in a finalizer without this.
export DOTNET_EnableWriteXorExecute=0
export LW_VERSION="$(python3 tools/package/meta.py identity | cut -d' ' -f1)"
# A display number of our own for the window run (xvfb-run -a picks one the same way).
n=90; while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
export LW_DISPLAY=$n

echo "== wine: a fresh prefix ($(wine --version))"
# No Mono or Gecko for the prefix: the game carries its own runtime (the override is for the boot only).
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot --init >/dev/null 2>&1
wineserver -w
echo "   prefix ready in $((SECONDS - start)) s"
python3 tools/ci/wine.py "$work/app/LittleWheels/LittleWheels.exe" "$work" "$work/wine.png"
python3 tools/ci/png_check.py "$work/wine.png"
cp "$work/wine.png" "$root/out/publish/wine-run.png"
cp "$work/listing.txt" "$root/out/publish/wine-data-folders.txt"
cp "$work/band.png" "$root/out/publish/wine-band.png" 2>/dev/null || true
echo "   wine: done in $((SECONDS - start)) s"
