#!/usr/bin/env bash
# Prints how pictures open: the longest frame while opening and how long until the picture can be painted, for
# generated pictures of 100², 256², 512² and 512² with 1,331 colours, opened at start (--open), from the gallery with
# a click, resumed with progress, and finished (opened again after every cell was filled), with each frame of the
# opening (total, and its prepare/draw/swap parts when it was drawn).
#
#   bash bench/opening.sh [SIZES...]        for example: bash bench/opening.sh 720x1280 1920x1080
#
# PICTURES (default "p100 p256 p512 p512c") picks the pictures; FRAMES=1 also prints every frame of each opening.
set -euo pipefail

here=$(cd "$(dirname "$0")/.." && pwd)
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(720x1280 1920x1080)
read -r -a pictures <<<"${PICTURES:-p100 p256 p512 p512c}"
work=$(mktemp -d /tmp/tessaro-opening.XXXXXX)
source "$here/bench/setup.sh"
setup_bench

colours() { case $1 in p512c) echo 1331 ;; *) echo 20 ;; esac; }
for pic in "${pictures[@]}"; do
    n=${pic#p}; n=${n%c}
    dotnet "$maker" make-pattern "$n" "$work/$pic.png" "$(colours "$pic")" >/dev/null
done


script() { # open at start, leave, click it open, paint, leave, resume it
    {
        echo "measure open"
        echo "await colorButton 30"
        echo "measure ready"
        echo "wait 0.5"
        echo "key escape"
        echo "await cell0 30"
        echo "wait 1"
        echo "measure click"
        echo "click cell0"
        echo "await colorButton 30"
        echo "measure click-ready"
        echo "wait 0.5"
        echo "tappaint"
        echo "tappaint"
        echo "key escape"
        echo "await cell0 30"
        echo "wait 1"
        echo "measure resume-click"
        echo "click cell0"
        echo "await yes 30"
        echo "measure resume-question"
        echo "wait 0.5"
        echo "measure resume"
        echo "click yes"
        echo "await colorButton 30"
        echo "measure resume-ready"
        echo "wait 0.5"
    } >"$work/script.txt"
}

finish_script() { # finish_script COLOURS: open at start, fill every colour with the bucket, leave, open it finished
    {
        echo "await colorButton 30"
        echo "wait 0.5"
        for _ in $(seq $(( $1 + 1 ))); do echo "key b"; done
        echo "await replay 60"
        echo "wait 0.5"
        echo "key escape"
        echo "await cell0 30"
        echo "wait 1"
        echo "measure finished-click"
        echo "click cell0"
        echo "await yes 30"
        echo "wait 0.5"
        echo "measure finished"
        echo "click yes"
        echo "await replay 30"
        echo "measure finished-ready"
        echo "wait 0.5"
    } >"$work/finish.txt"
}

fresh() {
    rm -rf "$work/data" "$work/config"; mkdir -p "$work/data" "$work/config"
    echo '{"IsUserLearning": 1}' >"$work/config/preferences.json"
}

printf '%-10s %-7s %-10s %8s %9s %7s  %s\n' size picture opening max_ms ready_ms frames "frames over 20 ms"
for size in "${sizes[@]}"; do
    for pic in "${pictures[@]}"; do
        script
        finish_script "$(colours "$pic")"
        out="$work/$pic-$size.out"
        for s in script finish; do
            fresh
            dotnet "$game" --data-dir "$work/data" --config-dir "$work/config" --size "$size" --open 0/0 --pattern "$work/$pic.png" \
                --script "$work/$s.txt" --frame-report >>"$out" 2>"$work/err" || echo "  ($pic ended with code $?)" >&2
        done
        for s in open click resume-click resume finished-click finished; do
            printf '%-10s %-7s %-10s %8s %9s %7s  %s\n' "$size" "$pic" "$s" "$(field "$out" "$s" max_ms)" "$(field "$out" "$s" wall_ms)" \
                "$(field "$out" "$s" frames)" "$(field "$out" "$s" over20)"
            [ "${FRAMES:-0}" = 1 ] && grep "^frame-report $s each:" "$out" | cut -c1-2000 || true
        done
    done
done
echo "load: $(cat /proc/loadavg)"
