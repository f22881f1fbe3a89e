# The start shared by the bench scripts, sourced after they set `here` (the repository) and `work` (a fresh
# temporary folder): removes the folder and the X server at exit, builds the game and the bench tool in Release
# (and the floor program with `setup_bench floor`), and starts a private Xvfb big enough for every window size.
#
#   source "$here/bench/setup.sh"; setup_bench [floor]
# sets: game, maker (and floor), DISPLAY; defines field FILE STRETCH KEY.

export MSBUILDDISABLENODEREUSE=1

cleanup() {
    [ -n "${xvfbPid:-}" ] && kill "$xvfbPid" 2>/dev/null || true
    rm -rf "$work"
}

setup_bench() {
    trap cleanup EXIT
    trap 'exit 1' INT TERM
    dotnet build -c Release "$here/src/Tessaro.Desktop" -v q -nologo >/dev/null
    dotnet build -c Release "$here/bench/Tessaro.Bench" -v q -nologo >/dev/null
    game="$here/src/Tessaro.Desktop/bin/Release/net10.0/Tessaro.dll"
    maker="$here/bench/Tessaro.Bench/bin/Release/net10.0/Tessaro.Bench.dll"
    if [ "${1:-}" = floor ]; then
        dotnet build -c Release "$here/bench/Tessaro.Floor" -v q -nologo >/dev/null
        floor="$here/bench/Tessaro.Floor/bin/Release/net10.0/Tessaro.Floor.dll"
    fi

    Xvfb -displayfd 3 -screen 0 2600x1480x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
    xvfbPid=$!
    for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
    export DISPLAY=":$(tr -d '\n' <"$work/display")"
    unset WAYLAND_DISPLAY
}

field() { # field FILE STRETCH KEY: the value of KEY on the last report line of STRETCH
    awk -v s="frame-report $2:" -v k="$3" 'index($0, s) == 1 { for (i = 1; i <= NF; i++) { split($i, kv, "="); if (kv[1] == k) print kv[2] } }' "$1" | tail -1
}
