#!/usr/bin/env bash
# Self-contained builds of the game for Linux, Windows and macOS, each packaged as that system expects, under
# out/publish/ (git-ignored). Usage: tools/publish.sh [--restore-only] [--no-check] [RID ...]
# (RIDs: linux-x64 win-x64 osx-arm64; all three by default).
set -euo pipefail
cd "$(dirname "$0")/.."

restore_only="" check="yes"
rids=()
for a in "$@"; do
  case "$a" in
    --restore-only) restore_only="yes" ;;
    --no-check) check="" ;;
    linux-x64|win-x64|osx-arm64) rids+=("$a") ;;
    *) echo "unknown argument '$a'" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/LittleWheels/LittleWheels.csproj
out=out/publish

for rid in "${rids[@]}"; do
  echo "== restore $rid"
  dotnet restore "$project" -p:RuntimeIdentifier="$rid" -nologo -v quiet
done
[ -z "$restore_only" ] || exit 0

for rid in "${rids[@]}"; do
  echo "== publish $rid"
  rm -rf "$out/$rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained --no-restore -nologo -v quiet -o "$out/$rid/app"
done
