#!/usr/bin/env bash
# Parses a generated 10,000-object catalogue with JsonNode and with JsonDocument (the baseline)
# in one short BenchmarkDotNet run and prints the time ratio JsonNode / JsonDocument.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
artifacts="${TMPDIR:-/tmp}/json-parse-bench"
rm -rf "$artifacts"
dotnet run -c Release --project "$here/Benchmarks" -- \
    --filter "*JsonParseBenchmark.*" --job short --artifacts "$artifacts" --exporters github "$@"
report="$(ls "$artifacts"/results/*JsonParseBenchmark*-report-github.md)"
cat "$report"
# The ratio column of each JsonNode row, against the JsonDocument baseline of its category.
ratio() {
    awk -F'|' -v method="$1" '
        $2 ~ /Method/ { for (i = 1; i <= NF; i++) h[i] = $i }
        $2 ~ " " method " " { for (i = 1; i <= NF; i++) if (h[i] ~ /^ *Ratio *$/) { gsub(/ /, "", $i); print $i } }' "$report"
}
echo "JsonNode.Parse / JsonDocument.Parse time ratio: $(ratio JsonNodeParse) (target <= 1.5)"
echo "parse + read every value, JsonNode / JsonDocument time ratio: $(ratio JsonNodeReadAll)"
