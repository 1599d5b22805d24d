#!/usr/bin/env bash
# The guide's windowed start into its menu against a bare Raylib-cs window of the same size: each a
# process of its own ("dotnet X.dll", the same runtime, release builds), alternated round by round
# under one virtual display, timed from the process start to the line each writes after its first
# frame is on the screen. Ends with "RATIO name median m min n goal g" lines; above 1 is slower.
#   bench/window-start.sh [ROUNDS]   (default 10)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rounds=${1:-10}
dotnet build -c Release src/Guide -nologo -v q >/dev/null
dotnet build -c Release bench/BareWindow -nologo -v q >/dev/null
dotnet build -c Release bench/Benchmarks -nologo -v q >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll window-start --demo "$root/demo" --rounds "$rounds" \
    --pair window-start src/Guide/bin/Release/net10.0/ExhibitionGuide.dll bench/BareWindow/bin/Release/net10.0/BareWindow.dll
echo "load: $(uptime)"
