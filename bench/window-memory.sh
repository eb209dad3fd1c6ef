#!/usr/bin/env bash
# The window client's resident memory in the lobby against a bare window of the same size, in one run:
#   bench/window-memory.sh [SECONDS]     (default 20: how long each runs before it is measured)
# The client talks to the server in another process, so its figure is the client's alone.
set -euo pipefail
. "$(dirname "$0")/common.sh"
hold=${1:-20}
start_display
start_server

bare=$(dotnet "$bare_dll" --hold "$hold" | awk '$1 == "VmRSS:" { r = $2 } $1 == "VmHWM:" { h = $2 } END { printf "%.1f %.1f", r / 1024, h / 1024 }')

dotnet "$desktop_dll" --config-dir "$work/config" --server "$server_url" --name Оля >"$work/client.txt" 2>&1 &
client=$!
pids+=($client)
sleep "$hold"
rss=$(status_mb $client VmRSS)
hwm=$(status_mb $client VmHWM)
kill $client

read -r bare_rss bare_hwm <<<"$bare"
awk -v c="$rss" -v ch="$hwm" -v b="$bare_rss" -v bh="$bare_hwm" 'BEGIN {
    printf "bare window: %s MB resident (peak %s MB)\n", b, bh
    printf "client in the lobby: %s MB resident (peak %s MB)\n", c, ch
    printf "ratio: %.2fx resident, %.2fx peak\n", c / b, ch / bh }'
