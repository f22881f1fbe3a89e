#!/usr/bin/env bash
# Prints the game's frame, opening, leaving, idle, memory and start-up figures for three window sizes, with the
# floor frame (a bare raylib program: clear and one window-sized textured quad) measured in the same run.
#
#   bash bench/figures.sh [SIZES...]        for example: bash bench/figures.sh 720x1280 1920x1080 2560x1440
#
# It builds in Release, starts a private Xvfb large enough for every size, makes the generated pictures, and then
# runs the game under scripts. Each figure comes from the game's own --frame-report (see README: `measure NAME`
# and `idle S`). VISITS (300) sets the open/leave visits of the memory run; PAN_FRAMES (300) the frames of a pan.
# The start-up figures come twice: from the build (`dotnet Tessaro.dll`, its code compiled as it runs) in the runs
# above, and, at the end, from the program as the packages hold it (tools/package.sh --publish), STARTS (3) starts
# each: what a player who installed the game waits for.
set -euo pipefail

here=$(cd "$(dirname "$0")/.." && pwd)
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(720x1280 1920x1080 2560x1440)
visits=${VISITS:-300}
starts=${STARTS:-3}
panFrames=${PAN_FRAMES:-300}
work=$(mktemp -d /tmp/tessaro-figures.XXXXXX)
source "$here/bench/setup.sh"
setup_bench floor

dotnet "$maker" make-pattern 100 "$work/p100.png" >/dev/null
dotnet "$maker" make-pattern 128 "$work/p128.png" >/dev/null
dotnet "$maker" make-pattern 256 "$work/p256.png" >/dev/null
dotnet "$maker" make-pattern 512 "$work/p512.png" >/dev/null
dotnet "$maker" make-pattern 512 "$work/p512c.png" 1331 >/dev/null

# A fresh data and config folder for every run, the tutorial already seen.
fresh() {
    rm -rf "$work/data" "$work/config"
    mkdir -p "$work/data" "$work/config"
    echo '{"IsUserLearning": 1}' >"$work/config/preferences.json"
}

run() { # run NAME ARGS... : the game under $work/script.txt; the report lines go to $work/NAME.out
    local name=$1; shift
    fresh
    dotnet "$game" --data-dir "$work/data" --config-dir "$work/config" --script "$work/script.txt" --frame-report "$@" \
        >"$work/$name.out" 2>"$work/$name.err" || echo "  ($name ended with code $?)" >&2
}


pan() { # pan X Y : press, then drag left and right by up to 120 pixels, a step a frame
    local x=$1 y=$2 i dx
    echo "press $x $y"
    for ((i = 1; i <= panFrames; i++)); do
        dx=$(( (i % 48) < 24 ? (i % 24) * 5 : 120 - (i % 24) * 5 ))
        echo "move $((x + dx)) $y"
    done
    echo "release"
}

picture_script() { # picture_script WIDTH HEIGHT
    local cx=$(($1 / 2)) cy=$(($2 / 2))
    {
        echo "measure open"
        echo "await colorButton 20"
        echo "measure ready"
        echo "wait 0.5"
        echo "zoomcells 24"
        echo "wait 0.3"
        echo "measure pan-legible"
        pan "$cx" "$cy"
        echo "wait 0.1"
        echo "measure tap"
        for _ in $(seq 60); do echo "tappaint"; done
        echo "zoomcells 0"
        echo "wait 0.3"
        echo "measure pan-out"
        pan "$cx" "$cy"
        echo "wait 0.1"
        echo "measure leave"
        echo "key escape"
        echo "wait 2"
    } >"$work/script.txt"
}

idle_script() {
    {
        echo "await Play 20"
        echo "measure home-ready"
        echo "wait 3" # the title has filled in and its icons have popped in: only the brush still swings
        echo "measure settling"
        echo "idle 2" # the runtime compiles the frame's hot methods again in its first seconds: not the idle cost
        echo "measure idle-home"
        echo "idle 4"
        echo "measure to-category" # each idle stretch ends with its idling, before the next screen loads
        echo "click Play"
        echo "await category0 20"
        echo "wait 1"
        echo "measure idle-category"
        echo "idle 4"
        echo "measure to-gallery"
        echo "click category0"
        echo "await cell0 20"
        echo "wait 1"
        echo "measure idle-gallery"
        echo "idle 4"
        echo "measure to-colouring"
        echo "open 0/0"
        echo "await colorButton 20"
        echo "wait 1"
        echo "measure idle-colouring"
        echo "idle 4"
        echo "measure closing"
    } >"$work/script.txt"
}

visits_script() {
    {
        echo "await colorButton 20"
        echo "measure visits-0"
        for ((v = 1; v <= visits; v++)); do
            echo "key escape"
            echo "wait 0.3"
            echo "open 0/0"
            echo "await colorButton 20"
            echo "wait 0.1"
            [ $((v % 50)) -eq 0 ] && echo "measure visits-$v"
        done
        echo "wait 0.1"
    } >"$work/script.txt"
}

printf '%-10s %-22s %8s %8s %8s %8s  %s\n' size what median_ms p99_ms max_ms x_floor "fill (windows; the UI's share) and draw calls a frame"

for size in "${sizes[@]}"; do
    w=${size%x*}; h=${size#*x}
    dotnet "$floor" "$size" 600 >"$work/floor.out" 2>/dev/null
    fm=$(awk '{for(i=1;i<=NF;i++){split($i,kv,"="); if(kv[1]=="median_ms") print kv[2]}}' "$work/floor.out")
    fp=$(awk '{for(i=1;i<=NF;i++){split($i,kv,"="); if(kv[1]=="p99_ms") print kv[2]}}' "$work/floor.out")
    printf '%-10s %-22s %8s %8s %8s %8s\n' "$size" floor "$fm" "$fp" - 1
    picture_script "$w" "$h"
    for pic in bundled p100 p128 p256 p512 p512c; do
        if [ "$pic" = bundled ]; then run "$pic" --size "$size" --open 1/25
        else run "$pic" --size "$size" --open 0/0 --pattern "$work/$pic.png"; fi
        out="$work/$pic.out"
        for s in pan-legible pan-out tap; do
            m=$(field "$out" "$s" median_ms); p=$(field "$out" "$s" p99_ms); x=$(field "$out" "$s" max_ms)
            printf '%-10s %-22s %8s %8s %8s %8s  %s (ui %s) %s\n' "$size" "$pic $s" "$m" "$p" "$x" "$(awk -v a="$p" -v b="$fp" 'BEGIN{ if (b > 0 && a != "") printf "%.1f", a / b }')" \
                "$(field "$out" "$s" fill)" "$(field "$out" "$s" ui_fill)" "$(field "$out" "$s" draw_calls)"
        done
        printf '%-10s %-22s open: max frame %s ms, ready after %s ms, first frame at %s ms; leave: max frame %s ms; rss %s MB (peak %s)\n' \
            "$size" "$pic" "$(field "$out" open max_ms)" "$(field "$out" open wall_ms)" "$(field "$out" ready since_start_ms)" \
            "$(field "$out" leave max_ms)" "$(field "$out" pan-out rss_mb)" \
            "$(awk -F'peak_rss_mb=' '/frame-report memory/ {print $2}' "$out")"
    done
    idle_script
    run idle --size "$size"
    printf '%-10s %-22s home at %s ms;' "$size" "idle cpu % of a core" "$(field "$work/idle.out" home-ready since_start_ms)"
    for s in idle-home idle-category idle-gallery idle-colouring; do
        printf ' %s %s%% (%s of %s frames drawn, %s of them shown only where they changed);' "${s#idle-}" "$(field "$work/idle.out" "$s" cpu_pct)" \
            "$(field "$work/idle.out" "$s" drawn)" "$(field "$work/idle.out" "$s" frames)" "$(field "$work/idle.out" "$s" in_parts)"
    done
    echo
done

visits_script
run visits --size "${sizes[0]}" --open 0/0 --pattern "$work/p512.png"
printf '%-10s %-22s' "${sizes[0]}" "rss over $visits visits"
for ((v = 0; v <= visits; v += 50)); do printf ' %s: %s MB;' "$v" "$(field "$work/visits.out" "visits-$v" rss_mb)"; done
echo

# Start-up of the packaged program: from the process starting to the first frame after the home screen's Play
# button, or a 100² picture's palette, has been drawn.
bash "$here/tools/package.sh" --publish "$work/package" >/dev/null
for size in "${sizes[@]}"; do
    paintable=() home=()
    for ((i = 0; i < starts; i++)); do
        fresh
        printf 'await colorButton 20\nmeasure ready\nwait 0.2\n' >"$work/start.txt"
        "$work/package/Tessaro" --data-dir "$work/data" --config-dir "$work/config" --script "$work/start.txt" --frame-report \
            --size "$size" --open 0/0 --pattern "$work/p100.png" >"$work/start.out" 2>/dev/null || true
        paintable+=("$(field "$work/start.out" ready since_start_ms)")
        fresh
        printf 'await Play 20\nmeasure ready\nwait 0.2\n' >"$work/start.txt"
        "$work/package/Tessaro" --data-dir "$work/data" --config-dir "$work/config" --script "$work/start.txt" --frame-report \
            --size "$size" >"$work/start.out" 2>/dev/null || true
        home+=("$(field "$work/start.out" ready since_start_ms)")
    done
    printf '%-10s %-22s paintable 100² at %s ms; home at %s ms\n' "$size" "start-up (package)" "${paintable[*]}" "${home[*]}"
done
