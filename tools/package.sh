#!/usr/bin/env bash
# Builds the game's Linux packages from this checkout:
#   out/package/tessaro_VERSION_amd64.deb            for apt / dpkg
#   out/package/tessaro-VERSION-linux-x64.tar.gz     the same tree without a package manager (bin/ lib/ share/)
# Both hold a trimmed self-contained publish for linux-x64 in /usr/lib/tessaro, the launcher /usr/bin/tessaro,
# the desktop entry, the AppStream metainfo, icons 48 to 512 in hicolor, the credits and the licences.
#
#   bash tools/package.sh            the Linux packages
#   bash tools/package.sh --all      also publishes for win-x64 and osx-arm64 (out/package/tessaro-VERSION-RID.tar.gz)
#   bash tools/package.sh --publish DIR   only the program as the Linux packages hold it, into DIR (for measuring it)
#
# The version comes from Directory.Build.props. TESSARO_MAINTAINER names the package's maintainer.
set -euo pipefail
cd "$(dirname "$0")/.."
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all=0
only_publish=
while [ $# -gt 0 ]; do
  case "$1" in
    --all) all=1 ;;
    --publish) [ $# -ge 2 ] || { echo "usage: bash tools/package.sh --publish DIR" >&2; exit 2; }; only_publish=$2; [ "${2#/}" = "$2" ] && only_publish=$OLDPWD/$2; shift ;;
    *) echo "usage: bash tools/package.sh [--all | --publish DIR]" >&2; exit 2 ;;
  esac
  shift
done

# A trimmed, self-contained publish: no debug files, only the natives of the runtime it is for. Trimming drops
# the runtime's own precompiled code, so everything is compiled ahead again (ready to run): without it the
# program would compile every method it starts with, and would start twice as slowly. Compiled as one image
# with the runtime (composite), the generic code shared between the game's and the runtime's libraries is
# compiled ahead too, which halves what is still compiled at start.
publish() { # RID FOLDER
  dotnet publish src/Tessaro.Desktop/Tessaro.Desktop.csproj -c Release -r "$1" --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -p:DebugType=none -p:DebugSymbols=false -o "$2" -v quiet -nologo
}
if [ -n "$only_publish" ]; then
  publish linux-x64 "$only_publish"
  exit 0
fi

id=com.tessaro.game
out=out/package
version=$(dotnet msbuild src/Tessaro.Desktop/Tessaro.Desktop.csproj -getProperty:Version)
maintainer=${TESSARO_MAINTAINER:-Tessaro developers <hello@tessaro.game>}
# The release date in the metainfo is the date of the commit packaged, so the same commit gives the same files.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
rm -rf "$out"
mkdir -p "$out"

root=$out/root
lib=$root/usr/lib/tessaro
share=$root/usr/share
publish linux-x64 "$lib"

mkdir -p "$root/usr/bin" "$share/applications" "$share/metainfo" "$share/doc/tessaro"
# A relative link: the program finds its assets next to its real path, and the tree works wherever it is unpacked.
ln -s ../lib/tessaro/Tessaro "$root/usr/bin/tessaro"
install -m 644 packaging/linux/$id.desktop "$share/applications/$id.desktop"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" packaging/linux/$id.metainfo.xml > "$share/metainfo/$id.metainfo.xml"
icons=assets/icon.png
[ -f assets/icon512.png ] && icons=$icons,assets/icon512.png
dotnet run --project tools/IconMaker/IconMaker.csproj -v quiet -- "$icons" "$share/icons/hicolor" "$id" >/dev/null

doc=$share/doc/tessaro
install -m 644 packaging/linux/copyright "$doc/copyright"
install -m 644 assets/CREDITS.md "$doc/CREDITS.md"
cp -r assets/licenses "$doc/licenses"
# The notices of what the publish bundles: the .NET runtime and the drawing library.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
for f in LICENSE.txt ThirdPartyNotices.txt; do
  [ -f "$dotnet_root/$f" ] && install -m 644 "$dotnet_root/$f" "$doc/licenses/dotnet-$f"
done
nuget=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')
skia_version=$(sed -n 's/.*Include="SkiaSharp.NativeAssets.Linux.NoDependencies" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
skia=$nuget/skiasharp.nativeassets.linux.nodependencies/$skia_version
for f in LICENSE.txt THIRD-PARTY-NOTICES.txt; do
  [ -f "$skia/$f" ] && install -m 644 "$skia/$f" "$doc/licenses/SkiaSharp-$f"
done

find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$lib/Tessaro"
[ -f "$lib/createdump" ] && chmod 755 "$lib/createdump"

# The .tar.gz: the same tree as usr/, under one folder (unpack it into ~/.local with --strip-components=1).
tarball=$out/tessaro-$version-linux-x64.tar.gz
tar -C "$root" --owner=0 --group=0 --sort=name --transform "s,^usr,tessaro-$version," -czf "$tarball" usr

# The .deb.
mkdir -p "$root/DEBIAN"
size=$(du -sk "$root/usr" | cut -f1)
cat > "$root/DEBIAN/control" <<EOF
Package: tessaro
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6
Recommends: libasound2 | libasound2t64, libxcursor1, libxrandr2, libxi6, libxinerama1, libssl3 | libssl3t64, ca-certificates, xdg-utils
Section: games
Priority: optional
Homepage: https://tessaro.game/
Description: colour-by-number pixel-art game
 Pick a category, pick a picture, and paint it cell by cell: every cell
 carries the number of its colour, and the palette has one numbered button
 per colour. Progress is kept for every picture.
EOF
deb=$out/tessaro_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
rm -rf "$root/DEBIAN"

if [ $all = 1 ]; then
  for rid in win-x64 osx-arm64; do
    publish "$rid" "$out/tessaro-$version-$rid"
    cp assets/CREDITS.md "$out/tessaro-$version-$rid/"
    tar -C "$out" --owner=0 --group=0 --sort=name -czf "$out/tessaro-$version-$rid.tar.gz" "tessaro-$version-$rid"
    rm -rf "${out:?}/tessaro-$version-$rid"
  done
fi
rm -rf "$root"

ls -l "$out"
