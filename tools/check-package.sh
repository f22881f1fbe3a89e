#!/usr/bin/env bash
# Checks the packages tools/package.sh built: unpacks the .deb into a temporary root, validates its desktop entry
# and AppStream metainfo, checks the icons, credits and licences, compares the .tar.gz with it, and starts the
# installed launcher on a virtual screen for a few frames with a screenshot. It prints the root it unpacked to
# (for the window tests' TESSARO_PROGRAM) as its last line.
#   bash tools/check-package.sh [out/package]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-out/package}
id=com.tessaro.game
version=$(dotnet msbuild src/Tessaro.Desktop/Tessaro.Desktop.csproj -getProperty:Version)
deb=$out/tessaro_${version}_amd64.deb
tarball=$out/tessaro-$version-linux-x64.tar.gz
fail() { echo "package check: $*" >&2; exit 1; }
[ -f "$deb" ] || fail "no $deb (run bash tools/package.sh)"
[ -f "$tarball" ] || fail "no $tarball"

work=$(mktemp -d "${TMPDIR:-/tmp}/tessaro-package-XXXXXX")
root=$work/root
dpkg-deb -x "$deb" "$root"
dpkg-deb -f "$deb" Version | grep -qx "$version" || fail "the package's version is not $version"

# What an installed game needs to find.
for f in usr/bin/tessaro usr/lib/tessaro/Tessaro usr/lib/tessaro/assets/CREDITS.md usr/lib/tessaro/assets/Fonts/DejaVuSans.ttf \
         usr/share/applications/$id.desktop usr/share/metainfo/$id.metainfo.xml \
         usr/share/doc/tessaro/copyright usr/share/doc/tessaro/CREDITS.md usr/share/doc/tessaro/licenses/CC-BY-4.0.txt; do
  [ -e "$root/$f" ] || fail "$f is missing"
done
[ -z "$(find "$root" -name '*.pdb')" ] || fail "debug files were packaged"

# Icons in each desktop size, each a PNG of its size (the width and height are bytes 16 to 23 of a PNG).
for size in 48 64 128 256 512; do
  icon=$root/usr/share/icons/hicolor/${size}x${size}/apps/$id.png
  [ -f "$icon" ] || fail "no ${size}x${size} icon"
  read -r w1 w2 w3 w4 h1 h2 h3 h4 < <(od -An -tu1 -j16 -N8 "$icon")
  [ $(((w1 << 24) + (w2 << 16) + (w3 << 8) + w4)) = "$size" ] && [ $(((h1 << 24) + (h2 << 16) + (h3 << 8) + h4)) = "$size" ] ||
    fail "the ${size}x${size} icon has another size"
done

desktop-file-validate "$root/usr/share/applications/$id.desktop"
appstreamcli validate --no-net "$root/usr/share/metainfo/$id.metainfo.xml"
grep -q "version=\"$version\"" "$root/usr/share/metainfo/$id.metainfo.xml" || fail "the metainfo names another release"

# The .tar.gz holds the same tree as the package's usr/.
diff <(cd "$root/usr" && find . -mindepth 1 | sort) \
     <(tar -tzf "$tarball" | sed -e "s,^tessaro-$version/*,./," -e 's,/$,,' | grep -vx '\.' | sort) ||
  fail "the .tar.gz and the .deb hold different files"

# The installed launcher starts, finds its assets and draws its home screen.
launcher=$root/usr/bin/tessaro
[ "$("$launcher" --version)" = "Tessaro $version" ] || fail "--version does not say Tessaro $version"
export HOME=$work/home
mkdir -p "$HOME"
shot=$work/home.png
xvfb-run -a -s "-screen 0 1280x1400x24 -nolisten tcp" \
  "$launcher" --size 540x960 --frames 30 --screenshot "$shot" >"$work/run.out" 2>"$work/run.err" ||
  { cat "$work/run.out" "$work/run.err" >&2; fail "the installed game did not run"; }
[ -s "$shot" ] || fail "the installed game wrote no screenshot"
read -r w1 w2 w3 w4 h1 h2 h3 h4 < <(od -An -tu1 -j16 -N8 "$shot")
[ $(((w3 << 8) + w4)) = 540 ] && [ $(((h3 << 8) + h4)) = 960 ] || fail "the screenshot is not 540 x 960"
log=$HOME/.local/share/Tessaro/tessaro.log
grep -q "program: Tessaro $version started" "$log" || fail "no log in the player's data folder"
! grep -E "Tessaro: (fonts|pattern|settings|thumbnails):" "$work/run.err" || fail "the installed game missed some of its files"
echo "package check: $(du -h "$deb" | cut -f1) .deb, $(du -h "$tarball" | cut -f1) .tar.gz, $(du -sh "$root/usr" | cut -f1) installed; all well" >&2
echo "$root"
