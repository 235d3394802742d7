#!/usr/bin/env bash
# The Debian package as a user meets it (CI, as root): installed with apt, started from its installed path under a
# virtual display, quit through the automation console, removed with apt, and nothing of it left behind.
# Needs the package from tools/publish.sh in out/publish/.
set -euo pipefail
cd "$(dirname "$0")/../.."

deb="$(ls out/publish/littlewheels_*_amd64.deb 2>/dev/null | head -n 1)"
[ -n "$deb" ] || { echo "deb: no out/publish/littlewheels_*_amd64.deb: run tools/publish.sh linux-x64 first"; exit 1; }
[ "$(id -u)" = 0 ] || { echo "deb: installing a package needs root"; exit 1; }
work="$(mktemp -d /tmp/littlewheels-deb.XXXXXX)"
trap 'rm -rf "$work"' EXIT
export DEBIAN_FRONTEND=noninteractive

if dpkg -s littlewheels >/dev/null 2>&1; then apt-get remove -y -qq littlewheels >/dev/null; fi
echo "== apt-get install ./$(basename "$deb")"
apt-get update -qq
apt-get install -y -qq "./$deb" 2>&1 | grep -v '^debconf\|^Selecting\|^(Reading' || true
dpkg -s littlewheels >/dev/null 2>&1 || { echo "deb: littlewheels is not installed after apt-get install"; exit 1; }
dpkg -L littlewheels > "$work/files"
echo "   installed: $(grep -c . "$work/files") paths; $(dpkg -s littlewheels | sed -n 's/^Version: //p')"

echo "== /usr/bin/littlewheels under Xvfb, from another folder, with a fresh home"
mkdir -p "$work/home" "$work/elsewhere"
printf 'step 60\ntap-ui AcceptButton\nstep 120\nscreenshot %s\nquit\n' "$work/deb.png" |
  (cd "$work/elsewhere" && HOME="$work/home" XDG_CONFIG_HOME="" XDG_STATE_HOME="" XDG_CACHE_HOME="" \
    xvfb-run -a -s "-screen 0 1280x720x24" timeout 120 /usr/bin/littlewheels --automation --seed 1 \
    >"$work/answers.jsonl" 2>"$work/run.log") || { echo "deb: the installed game exited $?"; tail -n 20 "$work/run.log"; exit 1; }
python3 - "$work/answers.jsonl" <<'PY'
import json, sys
answers = [json.loads(line) for line in open(sys.argv[1])]
assert len(answers) == 5 and all(a["ok"] for a in answers), answers
PY
python3 tools/ci/png_check.py "$work/deb.png"
cp "$work/deb.png" out/publish/deb-run.png
grep -m 1 'starting' "$work/run.log" | sed 's/^/   /'
for f in .config/littlewheels/window.json .config/littlewheels/preferences.json .local/state/littlewheels/littlewheels.log; do
  [ -f "$work/home/$f" ] || { echo "deb: ~/$f was not written by the installed game"; exit 1; }
done
if grep -q '^\[error\]' "$work/run.log"; then echo "deb: errors in the log:"; grep '^\[error\]' "$work/run.log"; exit 1; fi
echo "   started, answered, quit; its files are in the home's XDG folders"

echo "== apt-get remove littlewheels"
apt-get remove -y -qq littlewheels 2>&1 | grep -v '^(Reading' || true
if dpkg -s littlewheels 2>/dev/null | grep -q '^Status: install'; then echo "deb: still installed after apt-get remove"; exit 1; fi
left=()
while IFS= read -r path; do
  # Folders that other packages share (/usr/share/icons/...) stay; every file and link of ours must be gone.
  if [ -e "$path" ] || [ -L "$path" ]; then
    [ -d "$path" ] && [ ! -L "$path" ] && ! [[ "$path" == /usr/lib/littlewheels* || "$path" == /usr/share/littlewheels* || "$path" == /usr/share/doc/littlewheels* ]] && continue
    left+=("$path")
  fi
done < "$work/files"
if [ ${#left[@]} -gt 0 ]; then echo "deb: left behind after removal:"; printf '   %s\n' "${left[@]}"; exit 1; fi
echo "   removed: none of its $(grep -c . "$work/files") paths is left"
