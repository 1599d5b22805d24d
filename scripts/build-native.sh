#!/usr/bin/env bash
# Builds the native decoder library (Draco and meshoptimizer for glTF models) when its source is newer.
set -euo pipefail
cd "$(dirname "$0")/.."
source=src/Platform/Native/guide_codecs.cpp
out=src/Platform/Native/bin/libguide_codecs.so
if [ -f "$out" ] && [ "$out" -nt "$source" ]; then exit 0; fi
mkdir -p "$(dirname "$out")"
g++ -std=c++17 -O2 -shared -fPIC -Wall -Werror "$source" -o "$out.tmp" -ldraco -lmeshoptimizer
mv "$out.tmp" "$out"
