#!/usr/bin/env bash
# A 500,000-triangle model with a 4096² base-colour texture, side by side with its peers in one run:
# its load until it is ready to show (meshes on the GPU, texture on its way) against SharpGLTF
# reading the file alone, and until its texture is in against SharpGLTF's read plus SkiaSharp's
# decode of the picture; its Draco copy (made by glTF Transform) against Draco's own decode plus the
# plain load; and the world-map scene showing it against a bare Raylib-cs loop drawing the same
# mesh and texture. Ends with "RATIO name median m min n goal g"
# lines; a ratio above 1 is slower than the peer.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
scripts/setup.sh >/dev/null
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
dll=bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet "$dll" field-write "$work/sphere.glb"
node scripts/gltf-tools/gltf-tools.mjs draco "$work/sphere.glb" "$work/sphere-draco.glb" >/dev/null
node scripts/gltf-tools/gltf-tools.mjs validate "$work/sphere.glb" "$work/sphere-draco.glb"
ls -l "$work"/*.glb | awk '{print $5, $9}'
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" field-load --model "$work/sphere.glb" --draco "$work/sphere-draco.glb" "$@"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" field-render --assets "$root/assets" --model "$work/sphere.glb"
