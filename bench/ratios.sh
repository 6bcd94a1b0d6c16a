#!/usr/bin/env bash
# Measures the game beside our own baselines, run in turn (A B A B ...) so that a shared, drifting machine
# slows both alike, and prints the median of each figure and of the ratios pair by pair.
#   bench/ratios.sh [RUNS]        (default 5; needs a display: run it under xvfb-run on a machine without one)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release -v q -nologo src/Sortie.Desktop >/dev/null
dotnet build -c Release -v q -nologo bench/Sortie.Bench >/dev/null
dotnet build -c Release -v q -nologo bench/Baselines/EmptyWindow >/dev/null
dotnet build -c Release -v q -nologo bench/Baselines/InstancedCubes >/dev/null
game=src/Sortie.Desktop/bin/Release/net10.0/sortie
bench=bench/Sortie.Bench/bin/Release/net10.0/Sortie.Bench
empty=bench/Baselines/EmptyWindow/bin/Release/net10.0/EmptyWindow
cubes=bench/Baselines/InstancedCubes/bin/Release/net10.0/InstancedCubes

# One run: "wall_s cpu_s peak_MiB frame_ms" (frame_ms from a "frame work ms: mean X" line, else -).
measure() {
    local log="$out/log"
    /usr/bin/time -f "%e %U %S %M" -o "$out/time" "$@" >"$log" 2>&1 || true
    local frame
    frame=$(grep -o 'frame work ms: mean [0-9.]*' "$log" | awk '{print $5}' | tail -1 || true)
    awk -v f="${frame:--}" '{printf "%s %.3f %.1f %s\n", $1, $2 + $3, $4 / 1024, f}' "$out/time"
}

median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

# pair NAME FIELD FRAMES 'A' 'B': FIELD 1 wall s, 2 cpu (ms a frame when FRAMES > 0), 3 peak MiB, 4 frame work ms.
# Each command is one string split on spaces; @DATA@ in it becomes a fresh data folder for every run.
pair() {
    local name=$1 field=$2 frames=$3 a=$4 b=$5
    : >"$out/a"; : >"$out/b"; : >"$out/r"
    run "$a" >/dev/null; run "$b" >/dev/null   # warm-up
    for _ in $(seq "$runs"); do
        local x y
        x=$(run "$a" | pick "$field" "$frames")
        y=$(run "$b" | pick "$field" "$frames")
        echo "$x" >>"$out/a"; echo "$y" >>"$out/b"
        awk -v x="$x" -v y="$y" 'BEGIN {print (y > 0) ? x / y : 0}' >>"$out/r"
    done
    printf '%-56s %10s %10s %8sx\n' "$name" "$(median <"$out/a")" "$(median <"$out/b")" "$(median <"$out/r")"
}

run() {
    local words
    read -r -a words <<<"${1//@DATA@/$(mktemp -d -p "$out")}"
    measure "${words[@]}"
}

# CPU ms a frame net of start-up: the CPU of @N@ = 660 frames less that of 60, over 600.
cpu_frame() {
    local long short
    long=$(run "${1//@N@/660}" | awk '{print $2}')
    short=$(run "${1//@N@/60}" | awk '{print $2}')
    awk -v l="$long" -v s="$short" 'BEGIN {printf "%.3f\n", (l - s) * 1000 / 600}'
}

pair_cpu() {
    local name=$1 a=$2 b=$3
    : >"$out/a"; : >"$out/b"; : >"$out/r"
    for _ in $(seq "$runs"); do
        local x y
        x=$(cpu_frame "$a")
        y=$(cpu_frame "$b")
        echo "$x" >>"$out/a"; echo "$y" >>"$out/b"
        awk -v x="$x" -v y="$y" 'BEGIN {print (y > 0) ? x / y : 0}' >>"$out/r"
    done
    printf '%-56s %10s %10s %8sx\n' "$name" "$(median <"$out/a")" "$(median <"$out/b")" "$(median <"$out/r")"
}

pick() { awk -v f="$1" -v n="$2" '{v = $f; if (f == 2 && n > 0) v = v * 1000 / n; print v}'; }

printf '%-56s %10s %10s %9s\n' "row (median of $runs)" "game" "baseline" "ratio"
pair "cold start to first frame, wall s (vs empty window)" 1 0 "$game --frames 1 --data-dir @DATA@" "$empty --frames 1"
pair "cold start, peak MiB (vs empty window)" 3 0 "$game --frames 1 --data-dir @DATA@" "$empty --frames 1"
# The first frame of the game itself, the first whose input the game takes. Without the splash: with it, the
# run would also wait out the splash's designed hold (1.4 s), behind which loading is partly hidden.
pair "cold start to first frame taking input, wall s (vs empty window)" 1 0 "$game --until-playable --no-splash --data-dir @DATA@" "$empty --frames 1"
pair "cold start to first frame taking input, peak MiB (vs empty window)" 3 0 "$game --until-playable --no-splash --data-dir @DATA@" "$empty --frames 1"
pair "L3_2 at 540x960, frame work ms (vs empty window)" 4 0 "$game --level L3_2 --frames 600 --stats --size 540x960 --data-dir @DATA@" "$empty --frames 600 --size 540x960"
pair_cpu "L3_2 at 540x960, CPU ms a frame (vs empty window)" "$game --level L3_2 --frames @N@ --size 540x960 --data-dir @DATA@" "$empty --frames @N@ --size 540x960"
pair "L3_2 at 1080x1920, frame work ms (vs empty window)" 4 0 "$game --level L3_2 --frames 300 --stats --size 1080x1920 --data-dir @DATA@" "$empty --frames 300 --size 1080x1920"
pair "1,000 a side on screen, frame work ms (vs 2,000 cubes)" 4 0 "$game --stress 1000 --frames 120 --stats --size 540x960 --data-dir @DATA@" "$cubes --count 2000 --frames 120 --size 540x960"

# simulate against its own start-up (the same program checking and reading the content and quitting): game
# seconds a wall second, on one core where taskset is there to hold it to one.
one_core=()
if command -v taskset >/dev/null 2>&1; then
    # The last core rather than the first, which a shared machine's own work tends to crowd.
    one_core=(taskset -c "$(($(nproc) - 1))")
fi
: >"$out/a"; : >"$out/b"
run "${one_core[*]} $game simulate --level L3_2" >/dev/null   # warm-up
for _ in $(seq "$runs"); do
    run "${one_core[*]} $game simulate --level L3_2" | awk '{print $1}' >>"$out/a"
    run "${one_core[*]} $game validate" | awk '{print $1}' >>"$out/b"
done
played=$("$game" simulate --level L3_2 | grep -o 'in [0-9.]* s' | awk '{print $2}')
awk -v p="$played" -v s="$(median <"$out/a")" -v v="$(median <"$out/b")" \
    'BEGIN {printf "simulate L3_2: %s game s in %.2f s wall, start-up %.2f s: x%.0f real time, x%.0f net of start-up\n", p, s, v, p / s, p / (s - v)}'

# The headless battle has no outside baseline: its figure is its own growth from 1,000 to 3,000 a side.
for n in 1000 3000; do
    line=$("$bench" battle --units "$n" --only busy --frames 1000)
    echo "headless battle, $n a side, busy: $line"
    eval "us_$n=$(grep -o 'frame_us=[0-9.]*' <<<"$line" | cut -d= -f2)"
done
awk -v a="$us_1000" -v b="$us_3000" 'BEGIN {printf "headless battle growth 1,000 -> 3,000 a side: x%.2f (N log N would be x3.48, N^2 x9)\n", b / a}'

# Press to picture: a real press (XTest) on the game's settings gear, the screen read back until that spot changes,
# against a raylib window paced like the game's that changes colour in the frame after the poll that saw the press.
dotnet build -c Release -v q -nologo bench/Baselines/ReactingWindow >/dev/null
dotnet build -c Release -v q -nologo bench/Sortie.Latency >/dev/null
latency=bench/Sortie.Latency/bin/Release/net10.0/Sortie.Latency
reacting=bench/Baselines/ReactingWindow/bin/Release/net10.0/ReactingWindow
press_ms() { "$latency" --presses 30 --at 45,50 -- "$@" | grep -o 'press to change ms: median [0-9.]*' | awk '{print $6}'; }
: >"$out/a"; : >"$out/b"; : >"$out/r"
for _ in $(seq "$runs"); do
    x=$(press_ms "$game" --level L3_2 --size 540x960 --data-dir "$(mktemp -d -p "$out")" --report-presses @READY@)
    y=$(press_ms "$reacting" --frames 1000000 --size 540x960 --report-presses @READY@)
    echo "$x" >>"$out/a"; echo "$y" >>"$out/b"
    awk -v x="$x" -v y="$y" 'BEGIN {print (y > 0) ? x / y : 0}' >>"$out/r"
done
printf '%-56s %10s %10s %8sx\n' "L3_2 press on the gear to picture, ms (vs reacting window)" "$(median <"$out/a")" "$(median <"$out/b")" "$(median <"$out/r")"
