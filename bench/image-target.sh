#!/usr/bin/env bash
# CPU time a frame (the median per phase as --stats splits it) of the image-target scene tracking one marker against the same scene with a
# picture in the marker's place, alternated in one run (600 frames each); prints both and the
# difference (target: at most 1 ms a frame).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll image-target --assets "$root/assets" "$@"
