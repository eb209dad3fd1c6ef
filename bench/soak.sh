#!/usr/bin/env bash
# The client alone playing GAMES whole games (default 1000) against the reference server in a process of
# its own, its resident memory and managed heap every 50 games:
#   bench/soak.sh [GAMES]
# The client's code is compiled ahead of time as the program ships (./fourhand and the downloads), with
# the program's runtime settings: its memory is that of the client a player runs. Built once into
# out/bench/, apart from the other builds.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/out/bench
case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) rid=linux-x64 ;;
    Linux-aarch64) rid=linux-arm64 ;;
    Darwin-arm64) rid=osx-arm64 ;;
    Darwin-x86_64) rid=osx-x64 ;;
    *) echo "no ahead-of-time build for $(uname -s)-$(uname -m)" >&2; exit 2 ;;
esac
dotnet publish "$root/bench/Fourhand.Benchmarks" -c Release -r "$rid" --self-contained false \
    -p:PublishReadyToRun=true --artifacts-path "$root/out/bench-build" -o "$out" -nologo -v quiet >&2
exec "$out/Fourhand.Benchmarks" probe soak "${1:-1000}"
