#!/usr/bin/env bash
# The guide's frame rate with a 720p film playing in a video panel against the same scene with the
# panel open and no film, one after the other in one run under one Xvfb screen (target >= 0.8), and
# the share of the film's frames that reach the screen over 10 s (target >= 0.9). The 720p film
# (30 frames a second, 14 s, H.264) is made by ffmpeg (apt-get install ffmpeg) into a temporary folder.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
command -v ffmpeg >/dev/null || { echo "ffmpeg is needed to make the 720p film: apt-get install ffmpeg" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
ffmpeg -loglevel error -f lavfi -i testsrc2=size=1280x720:rate=30 -t 14 -c:v libx264 -preset veryfast -pix_fmt yuv420p "$work/film-720p.mp4"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
GUIDE_AUDIO=dummy xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll video-panel --film "$work/film-720p.mp4" "$@"
