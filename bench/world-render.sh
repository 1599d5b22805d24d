#!/usr/bin/env bash
# Frame rate of the 3D world (50 exhibit models in view) against a bare Raylib loop drawing the
# same meshes with the same shader in the same window, alternated in one run under one Xvfb
# screen; prints both rates and their ratio (target world / bare >= 0.75).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll world-render --assets "$root/assets" "$@"
