#!/usr/bin/env bash
# Measures the window's CPU use (user+sys seconds per 10 s) under a virtual display, e.g.
#   src/Fourhand.Desktop/measure-idle-cpu.sh                       the name dialog, left alone
#   src/Fourhand.Desktop/measure-idle-cpu.sh --name Оля            the lobby, polling the offline server
#   src/Fourhand.Desktop/measure-idle-cpu.sh --redraw-always       the same frame drawn 60 times a second
# WARM=SECONDS (default 45) is how long it runs before measuring: by then start-up work is done and
# a focused field's caret has stopped blinking. Needs Xvfb and a built program (dotnet build).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
dll="$here/bin/${CONFIGURATION:-Debug}/net10.0/Fourhand.Desktop.dll"
[ -f "$dll" ] || { echo "build first: dotnet build $here" >&2; exit 2; }
config=$(mktemp -d)
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$config"' EXIT
sleep 1
DISPLAY=$display dotnet "$dll" --config-dir "$config" "$@" >"$config/out.txt" 2>&1 &
program=$!
sleep "${WARM:-45}"
ticks() { awk '{print $14 + $15}' "/proc/$program/stat"; }
a=$(ticks)
sleep 10
b=$(ticks)
kill "$program"
wait "$program" || true
awk -v a="$a" -v b="$b" -v hz="$(getconf CLK_TCK)" -v args="$*" \
    'BEGIN { printf "%.2f s CPU per 10 s (%s)\n", (b - a) / hz, args == "" ? "name dialog" : args }'
