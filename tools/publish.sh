#!/usr/bin/env bash
# Self-contained builds of the game for Linux, Windows and macOS, each packaged the way that system expects, in
# out/publish/ (git-ignored), then checked. Usage:
#   tools/publish.sh [--restore-only] [--no-check] [RID ...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all)
# --restore-only restores (and so refreshes) the per-system lock files and stops. linux-x64 also makes the Debian
# package. The version and application id come from Directory.Build.props, the release notes from CHANGELOG.md.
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
read -r version appid < <(python3 tools/package/meta.py identity)
debversion="$version-1"
maintainer="The Little Wheels developers <packages@littlewheels.example>"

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
  dotnet publish "$project" -c Release -r "$1" --self-contained -p:PublishReadyToRun=true -nologo -v quiet -o "$2"
}

# LICENSE and the third-party notices made from the shipped packages' own licence data: notices DIR PUBLISHED SUFFIX
notices() {
  mkdir -p "$1"
  cp LICENSE "$1/LICENSE$3"
  python3 tools/package/notices.py "$2" "$1/THIRD-PARTY-NOTICES$3"
}

package_linux() {
  need strip binutils
  local stage="$out/linux-x64/LittleWheels-$version"
  rm -rf "$out/linux-x64"
  publish linux-x64 "$stage/lib/littlewheels"
  # Some natives from NuGet keep their symbol tables (over 10 MB); what a distribution ships is stripped.
  local so
  for so in "$stage/lib/littlewheels/"*.so; do
    if readelf -S "$so" | grep -q '\.symtab'; then strip --strip-unneeded "$so"; fi
  done
  mkdir -p "$stage/bin"
  ln -s ../lib/littlewheels/LittleWheels "$stage/bin/littlewheels"
  # Installed into ~/.local, bin/ may not be on a desktop session's PATH: the launcher falls back to it.
  share "$stage/share" fallback
  notices "$stage/share/doc/littlewheels" "$stage/lib/littlewheels" ""
  tar -C "$out/linux-x64" -czf "$out/LittleWheels-$version-linux-x64.tar.gz" "LittleWheels-$version"
}

# The .desktop file, the AppStream file and the icons under a share/ folder: share DIR plain|fallback
share() {
  mkdir -p "$1/applications" "$1/metainfo" "$1/icons/hicolor/scalable/apps"
  python3 tools/package/meta.py desktop "$1/applications/$appid.desktop" "$2"
  python3 tools/package/meta.py metainfo "$1/metainfo/$appid.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$1/icons/hicolor/${size}x${size}/apps"
    cp "assets/Icon/LittleWheels-$size.png" "$1/icons/hicolor/${size}x${size}/apps/$appid.png"
  done
  cp assets/Icon/LittleWheels.svg "$1/icons/hicolor/scalable/apps/$appid.svg"
}

# The Debian package, from the Linux build: the game in /usr/lib/littlewheels, the launcher in /usr/bin.
package_deb() {
  local root="$out/deb/littlewheels" lib="usr/lib/littlewheels" doc="$out/deb/littlewheels/usr/share/doc/littlewheels"
  rm -rf "$out/deb"
  mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/usr/games" "$root/DEBIAN" "$doc" "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides"
  cp -a "$out/linux-x64/LittleWheels-$version/lib/littlewheels" "$root/usr/lib/"
  # The pictures, sounds and font are the same on every machine: /usr/share, where the game finds them through a link.
  mv "$root/$lib/assets" "$root/usr/share/littlewheels"
  ln -s ../../share/littlewheels "$root/$lib/assets"
  ln -s ../lib/littlewheels/LittleWheels "$root/usr/bin/littlewheels"
  # Where Debian keeps games, beside the /usr/bin launcher that the other packages name.
  ln -s ../lib/littlewheels/LittleWheels "$root/usr/games/littlewheels"
  cp packaging/linux/lintian-overrides "$root/usr/share/lintian/overrides/littlewheels"
  share "$root/usr/share" plain
  python3 tools/package/notices.py "$root/$lib" "$doc/THIRD-PARTY-NOTICES" --debian-copyright "$doc/copyright" --prefix "$lib" --data usr/share/littlewheels
  gzip -9n "$doc/THIRD-PARTY-NOTICES"
  python3 tools/package/meta.py debian-changelog "$doc/changelog.Debian.gz" "$debversion" "$maintainer"
  sed "s/@VERSION@/$version/" packaging/linux/littlewheels.6 | gzip -9n > "$root/usr/share/man/man6/littlewheels.6.gz"
  # Plain files are not executable, except the program and the runtime's crash-dump helper.
  find "$root/usr" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
  chmod 755 "$root/$lib/LittleWheels" "$root/$lib/createdump"
  local size; size="$(du -sk --apparent-size "$root/usr" | cut -f1)"
  sed -e "s/@VERSION@/$debversion/" -e "s/@SIZE@/$size/" -e "s/@MAINTAINER@/$maintainer/" packaging/linux/debian-control > "$root/DEBIAN/control"
  (cd "$root" && find usr -type f -printf '%P\0' | sort -z | sed -z 's|^|usr/|' | xargs -0 md5sum > DEBIAN/md5sums)
  chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zgzip --build "$root" "$out/littlewheels_${debversion}_amd64.deb" >/dev/null
}

package_windows() {
  rm -rf "$out/win-x64"
  publish win-x64 "$out/win-x64/LittleWheels"
  notices "$out/win-x64/LittleWheels" "$out/win-x64/LittleWheels" .txt
  python3 tools/package/zipdir.py "$out/win-x64" LittleWheels "$out/LittleWheels-$version-win-x64.zip"
}

package_macos() {
  local app="$out/osx-arm64/Little Wheels.app"
  rm -rf "$out/osx-arm64"
  publish osx-arm64 "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  # Code in MacOS/, data in Resources/, as a signed bundle keeps them; the game looks in both.
  mv "$app/Contents/MacOS/assets" "$app/Contents/MacOS/settings.json" "$app/Contents/Resources/"
  notices "$app/Contents/Resources" "$app/Contents/MacOS" ""
  cp packaging/macos/LittleWheels.icns "$app/Contents/Resources/"
  # The lowest macOS every native library runs on (their own build versions), not a number of our choosing.
  local minimum; minimum="$(python3 tools/package/macho.py "$app/Contents/MacOS/"* | sed -n 's/^highest: //p')"
  sed -e "s/@VERSION@/$version/g" -e "s/@APPID@/$appid/g" -e "s/@MINIMUM_MACOS@/$minimum/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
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
  for f in share/doc/littlewheels/LICENSE share/doc/littlewheels/THIRD-PARTY-NOTICES; do
    [ -s "$prefix/$f" ] || { echo "linux-x64: $f is missing from the tarball"; exit 1; }
  done
  rm -rf "$tmp"
  echo "   linux-x64: validated, ran from another folder (screenshot $out/linux-x64-run.png)"
  check_deb
}

# lintian on the Debian package: no error (the warnings that remain are listed in its output).
check_deb() {
  need lintian lintian
  local deb="$out/littlewheels_${debversion}_amd64.deb"
  lintian --info --show-overrides "$deb" > "$out/lintian.txt" 2>&1 || true
  grep -v '^N:' "$out/lintian.txt" | grep -v 'running with root' | sed 's/^/   /'
  if grep -q '^E: ' "$out/lintian.txt"; then echo "lintian found errors in $(basename "$deb") (above)"; exit 1; fi
  echo "   deb: $(basename "$deb"), $(du -h "$deb" | cut -f1), lintian: no error"
}

for rid in "${rids[@]}"; do
  echo "== publish $rid"
  case "$rid" in
    linux-x64) package_linux; package_deb ;;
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
for f in "$out"/LittleWheels-"$version"-* "$out"/littlewheels_*.deb; do
  case "$f" in *.tar.gz|*.zip|*.deb) printf '   %s  %s\n' "$(du -h "$f" | cut -f1)" "$(basename "$f")" ;; esac
done
