#!/usr/bin/env bash
# Window smoke test: the real game under a virtual display. It must draw a frame that is neither missing nor of one
# colour, answer the automation console in a window, and keep running without its font.
set -euo pipefail
cd "$(dirname "$0")/../.."

work="$(mktemp -d /tmp/littlewheels-smoke.XXXXXX)"
trap '[ -n "${SMOKE_KEEP:-}" ] || rm -rf "$work"' EXIT
artifacts="${SMOKE_ARTIFACTS:-$work/artifacts}"
display=(xvfb-run -a -s "-screen 0 1280x720x24")

echo "== build"
dotnet build src/LittleWheels --artifacts-path "$artifacts" -nologo -v quiet
dll="$artifacts/bin/LittleWheels/debug/LittleWheels.dll"

echo "== 120 frames in a window, with a screenshot"
"${display[@]}" timeout 120 dotnet "$dll" --data-dir "$work/data" --screenshot "$work/smoke.png" --frames 120 2>"$work/run.log"
python3 tools/ci/png_check.py "$work/smoke.png"
if grep -q '^\[error\]' "$work/run.log"; then
  echo "errors in the log:"; grep '^\[error\]' "$work/run.log"; exit 1
fi
# The native libraries speak through the game's log: nothing on standard output, every line a log line, once.
"${display[@]}" timeout 120 dotnet "$dll" --data-dir "$work/data" --frames 30 >"$work/quiet.out" 2>"$work/quiet.log"
if [ -s "$work/quiet.out" ]; then echo "standard output is not empty:"; cat "$work/quiet.out"; exit 1; fi
if grep -v '^\[\(info\|warn\|error\)\] ' "$work/quiet.log"; then echo "lines outside the game's log (above)"; exit 1; fi
if sort "$work/quiet.log" | uniq -d | grep .; then echo "repeated log lines (above)"; exit 1; fi

echo "== automation console in a window: consent, menu, a minigame"
printf 'step 60\ntap-ui AcceptButton\nstep 200\ndump\ntap-ui CarWashButton\nstep 240\nscreenshot %s\nquit\n' "$work/auto.png" |
  "${display[@]}" timeout 120 dotnet "$dll" --data-dir "$work/data" --automation --seed 1 >"$work/answers.jsonl" 2>"$work/auto.log"
python3 - "$work/answers.jsonl" <<'PY'
import json, sys
lines = open(sys.argv[1]).read().splitlines()
answers = [json.loads(l) for l in lines]  # every stdout line must be JSON
assert len(answers) == 8, f"expected 8 answers, got {len(answers)}"
assert all(a["ok"] for a in answers), [a for a in answers if not a["ok"]]
objects = answers[3]["objects"]
assert any(c["type"] == "CarSelectionController" for o in objects for c in o["components"]), "no minigame in the dump"
assert any(o["path"].endswith("/CarWashButton") for o in objects), "no car wash button in the menu"
print(f"automation: {len(answers)} answers, {len(objects)} objects in the menu's dump")
PY
python3 tools/ci/png_check.py "$work/auto.png"

echo "== without the font"
mkdir -p "$work/assets"
cp -r assets/. "$work/assets/"
rm "$work/assets/Fonts/Comfortaa-Bold.ttf"
"${display[@]}" timeout 120 dotnet "$dll" --data-dir "$work/data2" --assets "$work/assets" --screenshot "$work/nofont.png" --frames 60 2>"$work/nofont.log"
warnings="$(grep -c '^\[warn\] Font' "$work/nofont.log" || true)"
if [ "$warnings" != "1" ]; then
  echo "expected one font warning, saw $warnings:"; cat "$work/nofont.log"; exit 1
fi
python3 tools/ci/png_check.py "$work/nofont.png"
echo "smoke test passed"
