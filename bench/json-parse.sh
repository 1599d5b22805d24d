#!/usr/bin/env bash
# Parses a generated 10,000-object catalogue with JsonNode and with JsonDocument (the baseline)
# in one BenchmarkDotNet run and prints the time ratios JsonNode / JsonDocument: parsing alone,
# parsing and reading every value the way the guide's readers do, and parsing and enumerating
# every key and value.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
artifacts="${TMPDIR:-/tmp}/json-parse-bench"
rm -rf "$artifacts"
# More iterations than the short job's three, so that a busy machine moves the ratios less.
dotnet run -c Release --project "$here/Benchmarks" -- \
    --filter "*JsonParseBenchmark.*" --job short --iterationCount 12 --artifacts "$artifacts" --exporters github "$@"
report="$(ls "$artifacts"/results/*JsonParseBenchmark*-report-github.md)"
cat "$report"
# The ratio column of each JsonNode row, against the JsonDocument baseline of its category.
ratio() {
    awk -F'|' -v method="$1" '
        $2 ~ /Method/ { for (i = 1; i <= NF; i++) h[i] = $i }
        $2 ~ " " method " " { for (i = 1; i <= NF; i++) if (h[i] ~ /^ *Ratio *$/) { gsub(/ /, "", $i); print $i } }' "$report"
}
echo "parse, JsonNode / JsonDocument time ratio: $(ratio JsonNodeParse) (target <= 1.5)"
echo "parse + read every value as the guide does, JsonNode / JsonDocument time ratio: $(ratio JsonNodeReadAll) (target <= 1.5)"
echo "parse + enumerate every key and value, JsonNode / JsonDocument time ratio: $(ratio JsonNodeEnumerate)"
# One BenchmarkDotNet run gives one ratio per figure: median and min are that ratio.
for figure in "json-parse JsonNodeParse 1.5" "json-parse-read-as-the-guide JsonNodeReadAll 1.5"; do
    set -- $figure
    r="$(ratio "$2")"
    echo "RATIO $1 median $r min $r goal ≤ $3"
done
