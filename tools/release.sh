#!/usr/bin/env bash
# Builds what a player downloads, from this commit, into dist/ (or OUT):
#   night-hollow-VERSION-linux-x64.tar.gz   the game, its levels, icons, licences, a read-me
#   night-hollow-VERSION-win-x64.zip        the same for Windows (with the .ico)
#   night-hollow-VERSION-osx-arm64.tar.gz   "Night Hollow.app" for Apple processors
#   night-hollow-VERSION-osx-x64.tar.gz     "Night Hollow.app" for Intel Macs
#   night-hollow_VERSION_amd64.deb          the Debian package (Linux build under /usr/lib/night-hollow)
#   SHA256SUMS                              over all of them
# Each build is self-contained (the .NET runtime inside, no SDK or network needed to play) and
# ReadyToRun (compiled ahead of time, so start-up skips most of the JIT); not trimmed, since the
# game reads and writes JSON by reflection. The version is the one in Directory.Build.props.
#
# Usage: bash tools/release.sh [--rids "linux-x64 win-x64 ..."] [--no-deb] [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids="linux-x64 win-x64 osx-arm64 osx-x64"
deb=1
out=dist
while [ $# -gt 0 ]; do
  case "$1" in
    --rids) rids="$2"; shift 2 ;;
    --no-deb) deb=0; shift ;;
    -h|--help) sed -n '2,16p' "$0"; exit 0 ;;
    -*) echo "release: unknown option '$1' (see --help)" >&2; exit 2 ;;
    *) out="$1"; shift ;;
  esac
done
if [ "$deb" = 1 ] && [[ " $rids " != *" linux-x64 "* ]]; then
  echo "release: the Debian package is made from the linux-x64 build; add it to --rids or pass --no-deb" >&2
  exit 2
fi

for tool in dotnet git tar gzip zip sha256sum python3; do
  command -v "$tool" >/dev/null || { echo "release: '$tool' is needed and not on PATH" >&2; exit 1; }
done
if [ "$deb" = 1 ]; then
  command -v dpkg-deb >/dev/null || { echo "release: 'dpkg-deb' is needed for the Debian package (or pass --no-deb)" >&2; exit 1; }
fi

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/nh-release.XXXXXX")
trap 'rm -rf "$stage"' EXIT
# The release is built from the commit alone, in a clone of its own: nothing uncommitted and no
# earlier build's leftovers get into it.
if [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null)" ]; then
  echo "release: note: uncommitted changes are not in the release (it is built from HEAD)" >&2
fi
head=$(git rev-parse HEAD)
git clone -q --no-hardlinks --no-checkout "$(git rev-parse --show-toplevel)" "$stage/src"
git -C "$stage/src" checkout -q --detach "$head"
cd "$stage/src"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
echo "release: Night Hollow $version ($commit): $rids"

# Source paths in traces and symbols read /_/..., the same wherever the clone was.
export ContinuousIntegrationBuild=true
# The icons, drawn by the game itself.
dotnet build src/NightHollow.Desktop -c Release -v quiet -nologo -o "$stage/tool" >/dev/null
dotnet "$stage/tool/NightHollow.dll" --make-icons "$stage/icons" >/dev/null

packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
licences() { # DEST RID: the game's notes and the licences of what it ships
  mkdir -p "$1/licenses"
  cp packaging/licenses/*.txt "$1/licenses/"
  local runtime_pack
  runtime_pack=$(ls -d "$packages/microsoft.netcore.app.runtime.$2"/*/ | sort -V | tail -n1)
  cp "$runtime_pack/LICENSE.TXT" "$1/licenses/dotnet-LICENSE.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$1/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  local jitter
  jitter=$(ls -d "$packages/jitter2"/*/ | sort -V | tail -n1)
  cp "$jitter/LICENSE" "$1/licenses/Jitter2-LICENSE.txt"
  cp "$jitter/THIRD-PARTY-NOTICES.txt" "$1/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
  sed "s/@VERSION@/$version/g" packaging/README.txt > "$1/README.txt"
}

publish() { # RID DEST [MSBUILD-ARGS...]
  local rid=$1 dest=$2
  shift 2
  dotnet publish src/NightHollow.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true "$@" -v quiet -nologo -o "$dest" >/dev/null
  # The engine's API notes are for developers, not players.
  rm -f "$dest"/*.xml
}

# Same bytes for the same commit: fixed times and sorted names in every archive.
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
tarball() { # DIR NAME
  tar --sort=name --mtime="@$stamp" --owner=0 --group=0 --numeric-owner -C "$(dirname "$1")" -cf - "$(basename "$1")" | gzip -9n > "$out/$2"
}

for rid in $rids; do
  name="night-hollow-$version-$rid"
  root="$stage/$rid/$name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$root"
      mkdir -p "$root/icons"
      cp "$stage/icons"/night-hollow-*.png "$root/icons/"
      licences "$root" "$rid"
      tarball "$root" "$name.tar.gz"
      ;;
    win-x64)
      # The icon inside NightHollow.exe is what Explorer and the task bar show.
      publish "$rid" "$root" "-p:ApplicationIcon=$stage/icons/night-hollow.ico"
      cp "$stage/icons/night-hollow.ico" "$root/"
      licences "$root" "$rid"
      find "$root" -exec touch -d "@$stamp" {} +
      (cd "$stage/$rid" && rm -f "$out/$name.zip" && find "$name" -print | sort | zip -X -q -9 "$out/$name.zip" -@)
      ;;
    osx-arm64|osx-x64)
      app="$root/Night Hollow.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      cp "$stage/icons/night-hollow.icns" "$app/Resources/"
      minos=$(python3 packaging/macho-minos.py "$app/MacOS/NightHollow" "$app/MacOS"/*.dylib)
      sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" packaging/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      licences "$root" "$rid"
      tarball "$root" "$name.tar.gz"
      ;;
    *) echo "release: no recipe for '$rid'" >&2; exit 2 ;;
  esac
  echo "release: $name ($(du -sh "$root" | cut -f1) unpacked)"
done

if [ "$deb" = 1 ]; then
  pkg="$stage/deb/night-hollow"
  lib="$pkg/usr/lib/night-hollow"
  mkdir -p "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/metainfo" "$pkg/usr/share/doc/night-hollow" "$pkg/DEBIAN"
  cp -a "$stage/linux-x64/night-hollow-$version-linux-x64/." "$lib/"
  rm -rf "$lib/icons" "$lib/licenses" "$lib/README.txt"
  ln -s ../lib/night-hollow/NightHollow "$pkg/usr/bin/night-hollow"
  cp packaging/night-hollow.desktop "$pkg/usr/share/applications/org.nighthollow.NightHollow.desktop"
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "@$stamp" +%F)/g" packaging/metainfo.xml > "$pkg/usr/share/metainfo/org.nighthollow.NightHollow.metainfo.xml"
  for png in "$stage/icons"/night-hollow-*.png; do
    size=$(basename "$png" .png | sed 's/night-hollow-//')
    mkdir -p "$pkg/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$pkg/usr/share/icons/hicolor/${size}x${size}/apps/night-hollow.png"
  done
  doc="$pkg/usr/share/doc/night-hollow"
  {
    echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
    echo "Upstream-Name: night-hollow"
    echo
    echo "Files: *"
    echo "Copyright: The Night Hollow developers"
    echo "License: see /usr/share/doc/night-hollow/licenses/NightHollow.txt"
    echo
    echo "Files: usr/lib/night-hollow/lib*.so usr/lib/night-hollow/System.* usr/lib/night-hollow/Microsoft.*"
    echo "Copyright: .NET Foundation and Contributors"
    echo "License: MIT (see /usr/share/doc/night-hollow/licenses/dotnet-LICENSE.txt)"
  } > "$doc/copyright"
  cp -a "$stage/linux-x64/night-hollow-$version-linux-x64/licenses" "$doc/"
  printf 'night-hollow (%s) stable; urgency=medium\n\n  * Release %s (%s).\n\n -- The Night Hollow developers <nobody@localhost>  %s\n' \
    "$version" "$version" "$commit" "$(date -u -R -d "@$stamp")" | gzip -9n > "$doc/changelog.gz"
  find "$pkg" -type d -exec chmod 755 {} +
  find "$pkg" -type f -exec chmod 644 {} +
  chmod 755 "$lib/NightHollow" "$lib/createdump"
  size=$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
  cat > "$pkg/DEBIAN/control" <<CONTROL
Package: night-hollow
Version: $version
Architecture: amd64
Maintainer: The Night Hollow developers <nobody@localhost>
Installed-Size: $size
Section: games
Priority: optional
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu76 | libicu71 | libicu70 | libicu67, libgl1, libgl1-mesa-dri, libx11-6, libxi6, libxrandr2, libxcursor1, libxinerama1, libasound2 | libasound2t64, fontconfig, fonts-dejavu-core, fonts-wqy-microhei | fonts-noto-cjk
Recommends: libssl3 | libssl3t64
Description: maze-chase game by night, on flat mazes and round worlds
 Steer a small hero through mazes at night, eating pellets while four ghosts
 hunt you; a power pellet turns the tables for a while. Two styles of play:
 Worlds, with mazes over a plane, a sphere and a pill-shaped world, jumps and
 bombs; and Classic, a flat maze with fruit and ever faster levels.
CONTROL
  find "$pkg" -exec touch -h -d "@$stamp" {} +
  SOURCE_DATE_EPOCH=$stamp dpkg-deb --root-owner-group -Zxz --build "$pkg" "$out/night-hollow_${version}_amd64.deb" >/dev/null
  echo "release: night-hollow_${version}_amd64.deb"
fi

(cd "$out" && sha256sum -- night-hollow[-_]"$version"[-_]* > SHA256SUMS)
echo "release: in $out:"
(cd "$out" && ls -l --block-size=K -- night-hollow[-_]"$version"[-_]* SHA256SUMS | awk '{print "  " $5 "\t" $NF}')
