#!/usr/bin/env bash
# Writes screenshots of every screen and of big pictures at three window sizes into OUTDIR, the same frames every
# time (scripted runs use a fixed clock), so that two builds can be compared:
#
#   bash bench/shots.sh OUTDIR [SIZES...]
#   dotnet bench/Tessaro.Bench/bin/Release/net10.0/Tessaro.Bench.dll compare BEFOREDIR AFTERDIR
set -euo pipefail

here=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "$1" && cd "$1" && pwd); shift
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(720x1280 1920x1080 2560x1440)
work=$(mktemp -d /tmp/tessaro-shots.XXXXXX)
source "$here/bench/setup.sh"
setup_bench
dotnet "$maker" make-pattern 128 "$work/p128.png" >/dev/null
dotnet "$maker" make-pattern 512 "$work/p512c.png" 1331 >/dev/null

run() { # run SCRIPT ARGS...
    local script=$1; shift
    rm -rf "$work/data" "$work/config"; mkdir -p "$work/data" "$work/config"
    echo '{"IsUserLearning": 1}' >"$work/config/preferences.json"
    dotnet "$game" --data-dir "$work/data" --config-dir "$work/config" --script "$script" "$@" >/dev/null 2>&1 || true
}

for size in "${sizes[@]}"; do
    w=${size%x*}; h=${size#*x}
    cat >"$work/screens.txt" <<S
wait 1
shot $out/$size-home.png
click Play
wait 1.5
shot $out/$size-category.png
click category0
await cell0 20
wait 1.5
shot $out/$size-gallery.png
open 1/25
await colorButton 20
wait 1
shot $out/$size-picture.png
zoomcells 30
wait 0.5
shot $out/$size-picture-legible.png
tappaint
tappaint
tappaint
wait 0.5
shot $out/$size-picture-painted.png
S
    run "$work/screens.txt" --size "$size"
    for pic in p128 p512c; do
        cat >"$work/big.txt" <<S
await colorButton 20
wait 1
shot $out/$size-$pic.png
zoomcells 8
wait 0.5
shot $out/$size-$pic-small.png
zoomcells 30
wait 0.5
shot $out/$size-$pic-legible.png
press $((w / 2)) $((h / 2))
move $((w / 2 + 40)) $((h / 2 + 30))
move $((w / 2 + 80)) $((h / 2 + 60))
release
wait 0.5
shot $out/$size-$pic-moved.png
S
        run "$work/big.txt" --size "$size" --open 0/0 --pattern "$work/$pic.png"
    done
done
ls "$out"
