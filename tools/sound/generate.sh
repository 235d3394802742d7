#!/bin/sh
# Rebuilds every sound effect and both music loops under assets/Sounds and assets/Music, then checks them.
# Needs Debian's packages: python3-numpy sox libsox-fmt-all vorbis-tools
#   apt-get update && apt-get install python3-numpy sox libsox-fmt-all vorbis-tools
# Debian's numpy is seen by /usr/bin/python3 (a python3 earlier on PATH may not see it).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
/usr/bin/python3 "$here/build.py" "$@"
/usr/bin/python3 "$here/check.py"
