#!/usr/bin/env bash
# The media batch side by side with curl over loopback, and its peak memory with big pictures.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
command -v curl >/dev/null || { echo "curl is needed for the baseline (apt-get install curl)" >&2; exit 1; }
dotnet build -c Release "$here/Benchmarks" -v q -nologo >/dev/null
dll="$here/Benchmarks/bin/Release/net10.0/Benchmarks.dll"
dotnet "$dll" media-batch
dotnet "$dll" media-memory
