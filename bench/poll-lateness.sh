#!/usr/bin/env bash
# How far past its half second each poll pause runs, from the log's own timestamps: the time from one
# poll to the next, less 0.5 s (so the loopback round trip counts as lateness too); median and 99th
# percentile over SECONDS (default 30) in the
# lobby, headless and in the window, against the server in another process on loopback.
#   bench/poll-lateness.sh [SECONDS]
set -euo pipefail
. "$(dirname "$0")/common.sh"
seconds=${1:-30}
start_display
start_server

lateness() {
    # A poll line is the masked updateStatus query, an answer line the masked body. From one poll to the
    # next is the round trip, the noticing of its end, the pause and the waking: all of it counts.
    awk '
        function t(s,   p) { split(s, p, ":"); return p[1] * 3600 + p[2] * 60 + p[3] }
        $3 ~ /action=updateStatus/ { now = t($2); if (last) print (now - last - 0.5) * 1000; last = now }
        $3 ~ /^[^a-z]/ && $3 !~ /^\[/ { last = 0 }
    ' "$1" | sort -g | awk '{ a[NR] = $1 } END {
        if (NR == 0) { print "no polls"; exit }
        p = int(NR * 0.99 + 0.5); if (p < 1) p = 1
        printf "median %.1f ms, p99 %.1f ms past 0.5 s from one poll to the next (%d pauses)\n", a[int((NR + 1) / 2)], a[p], NR }'
}

for mode in headless window; do
    flag=()
    [ "$mode" = headless ] && flag=(--headless)
    dotnet "$desktop_dll" "${flag[@]}" --config-dir "$work/$mode" --server "$server_url" --name Оля >/dev/null 2>&1 &
    client=$!
    pids+=($client)
    sleep "$seconds"
    kill $client
    wait $client 2>/dev/null || true
    printf "%s: " "$mode"
    lateness "$work/$mode/fourhand.log"
done
