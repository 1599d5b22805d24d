#!/usr/bin/env bash
# Makes model templates of the five demo exhibits from the cached demo bundle (opened per exhibit
# as the guide's loader does, and opened once for all five) and, as the baseline, from the same
# glTF files read directly, in one BenchmarkDotNet run; then the three side by side, alternated load
# by load over several rounds, whose ratios of median times close the output as RATIO lines.
# Each method runs in its own process; 20 warm-up iterations (5 s) let the JIT settle first, which
# under load takes seconds.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
artifacts="${TMPDIR:-/tmp}/bundle-load-bench"
rm -rf "$artifacts"
dotnet run -c Release --project "$here/Benchmarks" -- \
    --filter "*BundleLoadBenchmark.*" --job short --warmupCount 20 --iterationCount 30 --iterationTime 250 --artifacts "$artifacts" --exporters github "$@"
report="$(ls "$artifacts"/results/*BundleLoadBenchmark*-report-github.md)"
cat "$report"
# column METHOD NAME: that cell of the report's row for METHOD (BenchmarkDotNet gives a column one unit).
column() {
    awk -F'|' -v method="$1" -v name="$2" '
        $2 ~ /Method/ { for (i = 1; i <= NF; i++) h[i] = $i }
        $2 ~ " " method " " { for (i = 1; i <= NF; i++) if (h[i] ~ "^ *" name " *$") { gsub(/ /, "", $i); sub(/[^0-9.,]+$/, "", $i); gsub(/,/, "", $i); print $i } }' "$report"
}
# The ratio of mean times, and BenchmarkDotNet's mean of per-iteration ratios (on a busy machine
# the latter strays: the baseline's own figure then lies above 1).
figures() {
    awk -v m="$(column "$1" Mean)" -v b="$(column GltfFiles Mean)" -v r="$(column "$1" Ratio)" -v rb="$(column GltfFiles Ratio)" \
        'BEGIN { printf "%.2f (mean ratio column %s, the baseline'"'"'s own %s)", m / b, r, rb }'
}
echo "five exhibits, the cached bundle opened for each as the guide's loader does / glTF files, mean time ratio: $(figures CachedBundleOneByOne) (target <= 1.5)"
echo "five exhibits from the cached bundle opened once for all / glTF files: $(figures CachedBundle)"
# Side by side: per round the ratio of the median times against the files; median and min over the rounds.
dotnet "$here/Benchmarks/bin/Release/net10.0/Benchmarks.dll" bundle-load-rounds
