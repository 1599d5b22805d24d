#!/usr/bin/env bash
# Frame time of 50 exhibit models (every fifth glowable) with the glow post-process against the
# same scene without it, alternated in one run under one Xvfb screen; prints both and their
# ratio (target glow / none <= 1.5).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll glow-render --assets "$root/assets" "$@"
