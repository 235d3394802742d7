#!/usr/bin/env bash
# Listening check: the game in a window plays into a private sound server with a null output, and the recording of
# its monitor must show music without gaps, greetings on cue after a vehicle's arrival, no clipping, the voice above
# the music, switches that act within 100 ms and hold over a restart. About three and a half minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."

need=()
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
command -v sox >/dev/null 2>&1 || need+=(sox)
[ -e /usr/lib/x86_64-linux-gnu/sox/libsox_fmt_vorbis.so ] || [ -n "$(find /usr/lib -name 'libsox_fmt_vorbis.so' 2>/dev/null | head -1)" ] || need+=(libsox-fmt-base)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
/usr/bin/python3 -c "import numpy" 2>/dev/null || need+=(python3-numpy)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xmessage >/dev/null 2>&1 || need+=(x11-utils)
if [ ${#need[@]} -gt 0 ]; then
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

/usr/bin/python3 -m unittest discover -s tools/listen
if ! /usr/bin/python3 tools/listen/run.py --quick; then
  echo "listening failed: the 'Checks' lines above name the sound check that did not hold (music gap, phrase not heard, greeting late, peak, voice under the music, switch too slow or not kept)"
  exit 1
fi

# Another window takes the focus and gives it back: silence while away, the music again on return.
dotnet build src/LittleWheels --artifacts-path out/listen-focus -nologo -v quiet >/dev/null
dll=out/listen-focus/bin/LittleWheels/debug/LittleWheels.dll
if ! /usr/bin/python3 tools/listen/focus.py "$dll"; then
  echo "listening failed: the sound did not stop while another window had the focus, or did not come back on return"
  exit 1
fi
