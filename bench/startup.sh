#!/usr/bin/env bash
# From the README's play command to the first drawn frame, against a bare window program that opens
# the same window, in turns, RUNS times each (default 5); the medians and their ratio:
#   bench/startup.sh [RUNS] [COMMAND...]
# Each start writes its first frame as a PNG and exits. COMMAND is the program to start (default the
# README's: dotnet run --project src/Fourhand.Desktop). The first run of each with a new config folder
# is "cold" (the offline server creates its database); the rest are "warm".
set -euo pipefail
. "$(dirname "$0")/common.sh"
runs=${1:-5}
shift || true
if [ $# -gt 0 ]; then command=("$@"); else command=(dotnet run --project "$root/src/Fourhand.Desktop" --); fi
start_display
cd "$root"

time_it() {
    local t0 t1
    t0=$(now)
    "$@" >>"$work/runs.txt" 2>&1 || { echo "failed: $*" >&2; tail -5 "$work/runs.txt" >&2; exit 1; }
    t1=$(now)
    awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.3f\n", b - a }'
}

cold_client=$(time_it "${command[@]}" --config-dir "$work/config" --name Оля --screenshot "$work/c.png" --screenshot-after 0)
cold_bare=$(time_it dotnet "$bare_dll" --first-frame "$work/b.png")
: >"$work/client"
: >"$work/bare"
for _ in $(seq "$runs"); do
    time_it "${command[@]}" --config-dir "$work/config" --name Оля --screenshot "$work/c.png" --screenshot-after 0 >>"$work/client"
    time_it dotnet "$bare_dll" --first-frame "$work/b.png" >>"$work/bare"
done
warm_client=$(median <"$work/client")
warm_bare=$(median <"$work/bare")
# Each start against the bare one just after it: a machine whose load drifts during the run moves both.
pair_ratio=$(paste "$work/client" "$work/bare" | awk '{ print $1 / $2 }' | median)
awk -v cc="$cold_client" -v cb="$cold_bare" -v wc="$warm_client" -v wb="$warm_bare" -v pr="$pair_ratio" -v cmd="${command[*]}" \
    -v load="$(cut -d' ' -f1-3 /proc/loadavg)" -v cores="$(nproc)" 'BEGIN {
    printf "command: %s\n", cmd
    printf "cold: %.2f s to the first frame, bare window %.2f s: %.2fx\n", cc, cb, cc / cb
    printf "warm (median): %.2f s to the first frame, bare window %.2f s: %.2fx (median of the pairs: %.2fx)\n", wc, wb, wc / wb, pr
    printf "load average at the end: %s on %s cores\n", load, cores }'
