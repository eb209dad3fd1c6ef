#!/usr/bin/env bash
# From the README's play command to the first drawn frame, against a bare window program that opens
# the same window, in turns, RUNS times each (default 5); the medians and their ratio:
#   bench/startup.sh [RUNS] [COMMAND...]
# Each start writes its first frame as a PNG and exits. COMMAND is the program to start (default the
# README's: dotnet run --project src/Fourhand.Desktop). A "cold" start is one with a new config folder
# (the settings, the log and the offline server's database are made anew); a "warm" one finds them.
# Each kind is started RUNS times, each start paired with a bare window's start just after it.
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
client() { time_it "${command[@]}" --config-dir "$1" --name Оля --screenshot "$work/c.png" --screenshot-after 0; }
bare() { time_it dotnet "$bare_dll" --first-frame "$work/b.png"; }

# One start of each before the count, so that both find their files in the system's cache alike.
client "$work/first" >/dev/null
bare >/dev/null
for kind in cold warm; do : >"$work/$kind-client"; : >"$work/$kind-bare"; done
for i in $(seq "$runs"); do
    client "$work/cold$i" >>"$work/cold-client"
    bare >>"$work/cold-bare"
    client "$work/first" >>"$work/warm-client"
    bare >>"$work/warm-bare"
done
report() {
    local c b p
    c=$(median <"$work/$1-client")
    b=$(median <"$work/$1-bare")
    # Each start against the bare one just after it: a machine whose load drifts during the run moves both.
    p=$(paste "$work/$1-client" "$work/$1-bare" | awk '{ print $1 / $2 }' | median)
    awk -v k="$1" -v c="$c" -v b="$b" -v p="$p" 'BEGIN {
        printf "%s (median of %d): %.2f s to the first frame, bare window %.2f s: %.2fx (median of the pairs: %.2fx)\n", k, '"$runs"', c, b, c / b, p }'
}
echo "command: ${command[*]}"
report cold
report warm
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
