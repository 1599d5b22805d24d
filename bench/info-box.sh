#!/usr/bin/env bash
# Info boxes side by side: building a box of 20 pictures against decoding them with SkiaSharp
# alone (target build / decode <= 1.3), and the world-map scene's frame rate while a slider pages
# against no open box (and an open box with a still slider), in one window under one Xvfb screen
# (target >= 0.9).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
dll=bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll
dotnet "$dll" info-build --assets "$root/assets"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" info-paging --assets "$root/assets" --demo "$root/demo" "$@"
