#!/usr/bin/env bash
# Makes model templates of the five demo exhibits from the cached demo bundle (opened per exhibit
# as the guide's loader does, and opened once for all five) and, as the baseline, from the same
# glTF files read directly, in one BenchmarkDotNet run; prints the time ratios against the files.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
artifacts="${TMPDIR:-/tmp}/bundle-load-bench"
rm -rf "$artifacts"
dotnet run -c Release --project "$here/Benchmarks" -- \
    --filter "*BundleLoadBenchmark.*" --job short --iterationCount 30 --iterationTime 250 --artifacts "$artifacts" --exporters github "$@"
report="$(ls "$artifacts"/results/*BundleLoadBenchmark*-report-github.md)"
cat "$report"
ratio() {
    awk -F'|' -v method="$1" '
        $2 ~ /Method/ { for (i = 1; i <= NF; i++) h[i] = $i }
        $2 ~ " " method " " { for (i = 1; i <= NF; i++) if (h[i] ~ /^ *Ratio *$/) { gsub(/ /, "", $i); print $i } }' "$report"
}
echo "five exhibits, the cached bundle opened for each as the guide's loader does / glTF files time ratio: $(ratio CachedBundleOneByOne) (target <= 1.5)"
echo "five exhibits from the cached bundle opened once for all / glTF files: $(ratio CachedBundle)"
