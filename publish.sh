#!/usr/bin/env bash
# Builds the downloads: one self-contained program per platform in dist/PLATFORM/, needing no .NET
# on the player's machine (the drawing library's native part travels inside the program).
#   ./publish.sh                  linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64 ...    only those
set -euo pipefail
cd "$(dirname "$0")"
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
    out=dist/$rid
    rm -rf "$out"
    echo "== $rid"
    dotnet publish src/Fourhand.Desktop -p:PublishProfile="$rid" --artifacts-path out/build -nologo -v quiet
    # The embedded server's own start files and the symbols of the libraries are not needed to play.
    rm -f "$out"/*.pdb "$out"/Fourhand.Server "$out"/Fourhand.Server.exe "$out"/Fourhand.Server.deps.json "$out"/Fourhand.Server.runtimeconfig.json
    for exe in "$out"/Fourhand.Desktop "$out"/Fourhand.Desktop.exe; do
        [ -f "$exe" ] && mv "$exe" "$out/fourhand${exe##*Fourhand.Desktop}"
    done
    ls -l "$out"
done
