#!/usr/bin/env bash
# The guide's windowed start into its menu against a bare Raylib-cs window of the same size and
# flags: each a process of its own ("dotnet X.dll", the same runtime), alternated round by round
# under one virtual display, timed from the process start to the line each writes once its first
# frame has been presented. Two pairs: both as "dotnet build -c Release" makes them, and both as
# "dotnet publish -c Release -r linux-x64" ships them (compiled ahead of time, ReadyToRun).
# Ends with "RATIO name median m min n goal g" lines; a ratio above 1 is slower than the bare window.
#   bench/window-start.sh [ROUNDS]   (default 10)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rounds=${1:-10}
work="$(mktemp -d /tmp/window-start-bench-XXXXXX)"
trap 'rm -rf "$work"' EXIT
for project in src/Guide bench/BareWindow; do
    dotnet build -c Release "$project" -nologo -v q >/dev/null
    dotnet publish -c Release -r linux-x64 --self-contained false "$project" -o "$work/$(basename "$project")" -nologo -v q >/dev/null
done
dotnet build -c Release bench/Benchmarks -nologo -v q >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll window-start --demo "$root/demo" --rounds "$rounds" \
    --pair window-start src/Guide/bin/Release/net10.0/ExhibitionGuide.dll bench/BareWindow/bin/Release/net10.0/BareWindow.dll \
    --pair window-start-ready-to-run "$work/Guide/ExhibitionGuide.dll" "$work/BareWindow/BareWindow.dll"
echo "load: $(uptime)"
