#!/usr/bin/env bash
# The 3D world's frame as the hall grows (5, 50, 200, 1000 exhibit models) against a replay of the
# very Raylib calls of one of its frames in the same window, with soft shadows (1024² map, as the
# world-map scene) and without, alternated in 60-frame blocks. Ends with "RATIO name median m min n
# goal g" lines; a ratio above 1 is slower than the peer.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll world-render --assets "$root/assets" "$@"
