#!/usr/bin/env bash
# The guide's world-map frame (five exhibits live, shadows as shipped, the screen UI) against a
# replay of the very Raylib calls of one of its frames in the same window, alternated in 60-frame
# blocks, with shadows as shipped and with them off; then the steady frames' allocation. Ends with
# "RATIO name median m min n goal g" lines; a ratio above 1 is slower than the peer.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll world-map-frame --assets "$root/assets" --demo "$root/demo" "$@"
