#!/usr/bin/env bash
# A 720p film with sound in the guide's video panel, in one run under one Xvfb screen: the process's
# CPU per shown film frame against ffmpeg decoding the same file, picture and sound, as the guide
# must (goal: at most 2 x), the uncapped frame rate with the film playing against it paused,
# alternated (goal: at least 0.95 x, a ratio of at most 1.053), and the film's frames shown over
# 10 s at 60 frames a second (goal: all). Ends with one RATIO line each; a ratio above 1 is worse than the peer. The 720p film (30 frames a second,
# 60 s, H.264, stereo AAC at 48 kHz as a film's sound) is made by ffmpeg (apt-get install ffmpeg)
# into a temporary folder.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
command -v ffmpeg >/dev/null || { echo "ffmpeg is needed to make the 720p film: apt-get install ffmpeg" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
ffmpeg -loglevel error -f lavfi -i testsrc2=size=1280x720:rate=30 -f lavfi -i sine=frequency=440:sample_rate=48000 \
    -t 60 -c:v libx264 -preset veryfast -pix_fmt yuv420p -c:a aac -ac 2 -b:a 128k "$work/film-720p.mp4"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
GUIDE_AUDIO=dummy xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll video-panel --film "$work/film-720p.mp4" "$@"
