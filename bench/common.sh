# Shared by the measuring scripts in bench/: a virtual display and a server in a process of its own.
# Needs Xvfb and the Release builds: dotnet build -c Release Fourhand.slnx
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

desktop_dll=$root/src/Fourhand.Desktop/bin/Release/net10.0/Fourhand.Desktop.dll
server_dll=$root/src/Fourhand.Server/bin/Release/net10.0/Fourhand.Server.dll
bare_dll=$root/bench/Fourhand.BareWindow/bin/Release/net10.0/Fourhand.BareWindow.dll
for f in "$desktop_dll" "$server_dll" "$bare_dll"; do
    [ -f "$f" ] || { echo "build first: dotnet build -c Release Fourhand.slnx ($f is missing)" >&2; exit 2; }
done

# A display of our own, so that nothing else draws on it.
start_display() {
    export DISPLAY=:$((200 + RANDOM % 500))
    Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    pids+=($!)
    sleep 1
}

# The server with bots that join and move at once; sets server_url.
start_server() {
    dotnet "$server_dll" --urls http://127.0.0.1:0 --db :memory: --bot-join 0 --bot-move 0 --round-pause 0 --seed 5 \
        >"$work/server.txt" 2>&1 &
    pids+=($!)
    for _ in $(seq 300); do
        server_url=$(grep -o 'http://127.0.0.1:[0-9]*' "$work/server.txt" | head -1 || true)
        [ -n "$server_url" ] && return 0
        sleep 0.1
    done
    echo "the server did not start" >&2
    exit 1
}

# A field of /proc/PID/status in MB.
status_mb() { awk -v f="$2:" '$1 == f { printf "%.1f", $2 / 1024 }' "/proc/$1/status"; }

# Seconds since the epoch with nanoseconds.
now() { date +%s.%N; }

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
