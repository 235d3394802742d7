#!/usr/bin/env bash
# Self-contained builds of the game for Linux, Windows and macOS, each packaged the way that system expects, in
# out/publish/ (git-ignored), then checked. Usage:
#   tools/publish.sh [--restore-only] [--no-check] [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all)
# --restore-only restores (and so refreshes) the per-system lock files and stops.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"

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
out="$root/out/publish"
version=1.0.0
appid=example.littlewheels.LittleWheels

if [ -n "$restore_only" ]; then
  for rid in "${rids[@]}"; do
    echo "== restore $rid"
    dotnet restore "$project" -p:RuntimeIdentifier="$rid" -nologo -v quiet
  done
  exit 0
fi

# A tool the checks need: installed from Debian when missing (CI and developer machines run as root).
need() {
  command -v "$1" >/dev/null 2>&1 && return
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "   installing $2 for $1"
    { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$2"; } >/dev/null
  else
    echo "$1 is missing: install the Debian package $2" >&2; exit 1
  fi
}

publish() { # rid dir
  rm -rf "$2"
  # Ahead-of-time compiled code (ReadyToRun): the first start and every rarely run path (a vehicle arriving) do
  # not wait for the JIT on the parent's machine.
  dotnet publish "$project" -c Release -r "$1" --self-contained -p:PublishReadyToRun=true -nologo -v quiet -p:Version="$version" -o "$2"
}

package_linux() {
  local stage="$out/linux-x64/LittleWheels-$version"
  rm -rf "$out/linux-x64"
  publish linux-x64 "$stage/lib/littlewheels"
  mkdir -p "$stage/bin" "$stage/share/applications" "$stage/share/metainfo" "$stage/share/icons/hicolor/scalable/apps"
  ln -s ../lib/littlewheels/LittleWheels "$stage/bin/littlewheels"
  cp "packaging/linux/$appid.desktop" "$stage/share/applications/"
  cp "packaging/linux/$appid.metainfo.xml" "$stage/share/metainfo/"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
    cp "assets/Icon/LittleWheels-$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/$appid.png"
  done
  cp assets/Icon/LittleWheels.svg "$stage/share/icons/hicolor/scalable/apps/$appid.svg"
  tar -C "$out/linux-x64" -czf "$out/LittleWheels-$version-linux-x64.tar.gz" "LittleWheels-$version"
}

package_windows() {
  rm -rf "$out/win-x64"
  publish win-x64 "$out/win-x64/LittleWheels"
  python3 tools/package/zipdir.py "$out/win-x64" LittleWheels "$out/LittleWheels-$version-win-x64.zip"
}

package_macos() {
  local app="$out/osx-arm64/Little Wheels.app"
  rm -rf "$out/osx-arm64"
  publish osx-arm64 "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  cp packaging/macos/LittleWheels.icns "$app/Contents/Resources/"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  python3 tools/package/zipdir.py "$out/osx-arm64" "Little Wheels.app" "$out/LittleWheels-$version-osx-arm64.zip"
}

check_linux() {
  need xvfb-run xvfb
  need desktop-file-validate desktop-file-utils
  need appstreamcli appstream
  local tmp; tmp="$(mktemp -d /tmp/littlewheels-package.XXXXXX)"
  tar -C "$tmp" -xzf "$out/LittleWheels-$version-linux-x64.tar.gz"
  local prefix="$tmp/LittleWheels-$version"
  desktop-file-validate "$prefix/share/applications/$appid.desktop"
  appstreamcli validate --no-net --explain "$prefix/share/metainfo/$appid.metainfo.xml" | tail -n 1
  # Run from another folder, as an installed program is: it must find its assets beside itself.
  mkdir -p "$tmp/elsewhere"
  (cd "$tmp/elsewhere" && xvfb-run -a -s "-screen 0 1280x720x24" timeout 120 "$prefix/bin/littlewheels" \
      --data-dir "$tmp/data" --screenshot "$out/linux-x64-run.png" --frames 150 2>"$out/linux-x64-run.log")
  python3 tools/ci/png_check.py "$out/linux-x64-run.png"
  if grep -q '^\[error\]' "$out/linux-x64-run.log"; then echo "errors in the log:"; grep '^\[error\]' "$out/linux-x64-run.log"; exit 1; fi
  rm -rf "$tmp"
  echo "   linux-x64: validated, ran from another folder (screenshot $out/linux-x64-run.png)"
}

for rid in "${rids[@]}"; do
  echo "== publish $rid"
  case "$rid" in
    linux-x64) package_linux ;;
    win-x64) package_windows ;;
    osx-arm64) package_macos ;;
  esac
done

if [ -n "$check" ]; then
  for rid in "${rids[@]}"; do
    echo "== check $rid"
    case "$rid" in
      linux-x64) check_linux ;;
      *) python3 tools/package/check.py "$rid" "$out" "$version" ;;
    esac
  done
fi

echo "== packages"
for f in "$out"/LittleWheels-"$version"-*; do
  case "$f" in *.tar.gz|*.zip) printf '   %s  %s\n' "$(du -h "$f" | cut -f1)" "$(basename "$f")" ;; esac
done
