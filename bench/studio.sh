#!/usr/bin/env bash
# The curators' studio against its baselines, alternated round by round in one process:
# publishing 500 objects (German and English) against System.Text.Json writing the same JSON to
# files (goal: at most 1.5 times as long), and the catalogue request of 200 guides at once against
# the same host serving the same bytes as a static file (goal: at least 0.8 of its throughput,
# that is a ratio of at most 1.25). Ends with one RATIO line each; a ratio above 1 is slower than the peer.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
# With the server garbage collector, as the content host itself runs.
DOTNET_gcServer=1 dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll studio "$@"
