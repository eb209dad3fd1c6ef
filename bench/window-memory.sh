#!/usr/bin/env bash
# The window client's resident memory in the lobby and in a game in progress, against a bare window of
# the same size, in one run:
#   bench/window-memory.sh [SECONDS] [COMMAND...]
# SECONDS (default 20) is how long each stage runs before it is measured. COMMAND is the program to
# start (default the Release build, dotnet src/Fourhand.Desktop/bin/Release/net10.0/Fourhand.Desktop.dll;
# the launcher's build is out/fourhand/Fourhand.Desktop). The client talks to the server in another
# process, so its figure is the client's alone. For the game it creates a table with the keyboard, takes
# a seat beside three bots and answers every question and plays its cards by keys (needs xdotool).
set -euo pipefail
. "$(dirname "$0")/common.sh"
hold=${1:-20}
shift || true
if [ $# -gt 0 ]; then command=("$@"); else command=(dotnet "$desktop_dll"); fi
command -v xdotool >/dev/null || { echo "needs xdotool (Debian: apt-get install xdotool)" >&2; exit 2; }
start_display
start_server
log=$work/config/fourhand.log

bare=$(dotnet "$bare_dll" --hold "$hold" | awk '$1 == "VmRSS:" { r = $2 } $1 == "VmHWM:" { h = $2 } END { printf "%.1f %.1f", r / 1024, h / 1024 }')

"${command[@]}" --config-dir "$work/config" --server "$server_url" --name Оля >"$work/client.txt" 2>&1 &
client=$!
pids+=($client)
wait_log() { for _ in $(seq 300); do grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.1; done; echo "no $1 in the log" >&2; exit 1; }
wait_log selectorEnteredP
sleep "$hold"
lobby=$(status_mb $client VmRSS)

# The daily bonus, then the create button (second in the header), the stake as offered, the first free seat.
xdotool key Return
sleep 1
xdotool key Tab Tab
sleep 1
xdotool key Return
sleep 1
xdotool key Return
wait_log gameEnteredP
sleep 1
xdotool key Tab Tab Tab Tab Return
# Y answers whatever is asked; the digits play the hand's places, what cannot be played waits.
end=$(($(date +%s) + hold))
while [ "$(date +%s)" -lt "$end" ]; do
    xdotool key y
    for d in 1 2 3 4 5 6 7 8; do xdotool key "$d"; sleep 0.03; done
done
game=$(status_mb $client VmRSS)
hwm=$(status_mb $client VmHWM)
cards=$(grep -c 'action=putCard' "$log" || true)
kill $client

read -r bare_rss bare_hwm <<<"$bare"
awk -v l="$lobby" -v g="$game" -v h="$hwm" -v b="$bare_rss" -v bh="$bare_hwm" -v n="$cards" -v cmd="${command[*]}" -v load="$(cut -d' ' -f1-3 /proc/loadavg)" 'BEGIN {
    printf "command: %s (load average %s)\n", cmd, load
    printf "bare window: %s MB resident (peak %s MB)\n", b, bh
    printf "client in the lobby: %s MB resident, %.2fx\n", l, l / b
    printf "client in a game (%d cards played): %s MB resident, %.2fx (peak %s MB, %.2fx)\n", n, g, g / b, h, h / bh }'
