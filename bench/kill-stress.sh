#!/usr/bin/env bash
# Kills the guide at random moments of a content update or of an asset-bundle download, many
# times, and checks what it leaves: every stored file is the old or the new one (never torn, never
# lost), and the next start, with the host out of reach, sweeps every temporary file and reaches
# the menu on what is stored. Not part of the test suite: it takes minutes.
#   bench/kill-stress.sh [RUNS] [PORT] [OFFLINE_PORT]
#   (defaults: 100 runs, port 18391, offline port PORT + 1, on which nothing may listen)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
runs=${1:-100}
port=${2:-18391}
offline_port=${3:-$((port + 1))}
work="$(mktemp -d /tmp/kill-stress-XXXXXX)"
host_pid=""
cleanup() { if [ -n "$host_pid" ]; then kill "$host_pid" 2>/dev/null || true; wait "$host_pid" 2>/dev/null || true; fi; rm -rf "$work"; }
trap cleanup EXIT

dotnet build "$repo/ExhibitionGuide.sln" -nologo -v q >/dev/null
guide="$repo/src/Guide/bin/Debug/net10.0/ExhibitionGuide.dll"
contenthost="$repo/src/ContentHost/bin/Debug/net10.0/ContentHost.dll"

# The content host serves a copy of the demo; the copy is changed once the old state is stored.
cp -r "$repo/demo" "$work/content"
dotnet "$contenthost" --content "$work/content" --state "$work/state" --urls "http://127.0.0.1:$port" --quiet >"$work/host.log" 2>&1 &
host_pid=$!
for _ in $(seq 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done
if (exec 3<>"/dev/tcp/127.0.0.1/$offline_port") 2>/dev/null; then echo "something listens on the offline port $offline_port" >&2; exit 1; fi

settings() { # file host
  printf '{"contentHost": "%s", "catalogueHost": "%s",\n "components": {"UpdateController": {"updateWorldMapAndModels": true}}}\n' "$2" "$2" >"$1"
}
settings "$work/settings.json" "http://127.0.0.1:$port"
settings "$work/offline.json" "http://127.0.0.1:$offline_port"
# The start-up scene refreshes catalogue, media, world map and placement, then opens "Menu".
# exec: a run started in the background is then the guide itself, and the kill reaches it.
update() { # data-dir [script]
  local args=(--headless --data-dir "$1" --config-dir "$1.config" --settings "$work/settings.json" --culture de-DE --scene Splash)
  [ $# -gt 1 ] && args+=(--script "$2")
  exec dotnet "$guide" "${args[@]}" >/dev/null 2>&1
}
# The world-map scene places an exhibit from the host's asset bundle, downloaded into the cache.
bundle() { # data-dir
  exec dotnet "$guide" --headless --data-dir "$1" --config-dir "$1.config" --settings "$work/settings.json" --culture de-DE \
    --scene ARKitWorldMap --script "$work/bundle.txt" >/dev/null 2>&1
}
printf 'wait-scene Menu 300\nquit\n' >"$work/full.txt"
printf 'invoke BundleModels.LoadModel Amphora\nwait-log "Loading model" 300\nwait-until ToolsHandler.modelIsLoadingFromAssetBundle false 300\nquit\n' >"$work/bundle.txt"
hashes() { (cd "$1" && find . -type f -print0 | sort -z | xargs -0 -r sha256sum); }

(update "$work/old" "$work/full.txt")
hashes "$work/old" >"$work/old.sums"

# The new content: another exhibit with larger media (so that kills land inside transfers), a
# changed title, and a changed placement.
head -c 10000000 /dev/urandom >"$work/noise"
for i in 1 2 3 4 5 6; do
  { printf 'ID3\004\000\000\000\000\000\000'; cat "$work/noise"; } >"$work/content/media/neu-audio-$i.mp3"
done
for i in 1 2 3; do cp "$work/content/media/amphora-1.jpg" "$work/content/media/neu-bild-$i.jpg"; done
audio=$(for i in 1 2 3 4 5 6; do printf '{"type": "audio", "url": "{host}/media/neu-audio-%s.mp3", "size": 10},' "$i"; done)
jq --argjson extra "[${audio%,}, {\"type\": \"infoBox\", \"elements\": [{\"image\": [
      {\"url\": \"{host}/media/neu-bild-1.jpg\"}, {\"url\": \"{host}/media/neu-bild-2.jpg\"}, {\"url\": \"{host}/media/neu-bild-3.jpg\"}]}]}]" \
  '.objects[0].title = "Amphora (neu)" | .objects += [{"id": "Neu", "title": "Neu", "infoPoints": $extra}]' \
  "$work/content/exhibit.json" >"$work/exhibit.json" && mv "$work/exhibit.json" "$work/content/exhibit.json"
placement="$work/content/ZAV/Data/ModelInformation/ZAV-Model-Data.json"
jq '.models[0].position = "(-2.5, 0.0, -2.0)"' "$placement" >"$work/placement.json" && mv "$work/placement.json" "$placement"
# The host's bundle grows by a 100 MB template of noise whose hash is right, so that the bundle
# passes its checks and kills land inside its download.
python3 - "$work/content/ZAV/Bundles/exhibits.bundle" <<'PY'
import hashlib, json, os, struct, sys
path = sys.argv[1]
data = open(path, "rb").read()
length = struct.unpack_from("<i", data, 8)[0]
manifest = json.loads(data[12:12 + length])
payload = data[12 + length:]
noise = os.urandom(100 * 1024 * 1024)
manifest["templates"].append({"name": "Rauschen", "offset": len(payload), "length": len(noise),
                              "sha256": hashlib.sha256(noise).hexdigest()})
encoded = json.dumps(manifest).encode()
with open(path, "wb") as out:
    out.write(b"EGBUNDL1" + struct.pack("<i", len(encoded)) + encoded + payload + noise)
PY

# Three states: "old", "mid" (the update done, no bundle yet) and "new" (the bundle downloaded
# too). Odd runs kill the update (old to mid), even runs the bundle download (mid to new).
cp -r "$work/old" "$work/mid"; cp -r "$work/old.config" "$work/mid.config"
start=$(date +%s.%N)
(update "$work/mid" "$work/full.txt")
full=$(echo "$(date +%s.%N) - $start" | bc)
hashes "$work/mid" >"$work/mid.sums"
cmp -s "$work/old.sums" "$work/mid.sums" && { echo "the new content changed nothing" >&2; exit 1; }
cp -r "$work/mid" "$work/new"; cp -r "$work/mid.config" "$work/new.config"
start=$(date +%s.%N)
(bundle "$work/new")
bundle_full=$(echo "$(date +%s.%N) - $start" | bc)
hashes "$work/new" >"$work/new.sums"
grep -q '/\.bundle-cache/' "$work/new.sums" || { echo "the bundle was not downloaded" >&2; exit 1; }

torn=0; lost=0; leftover=0; kept_temp=0; bundle_parts=0; at_old=0; at_new=0; between=0; offline_ok=0; bundle_runs=0
failed_runs=0
temporary_names='/\.download-[^/]*\.part$|/\.[^/]*\.tmp$|\.bundle\.[0-9a-f]{8}\.part$'
for run in $(seq "$runs"); do
  if [ $((run % 2)) -eq 0 ]; then from=mid; to=new; span=$bundle_full; bundle_runs=$((bundle_runs + 1)); else from=old; to=mid; span=$full; fi
  d="$work/run"; rm -rf "$d" "$d.config"; cp -r "$work/$from" "$d"; cp -r "$work/$from.config" "$d.config"
  delay=$(echo "scale=3; $((RANDOM % 1000)) * $span / 1000" | bc)
  if [ "$from" = mid ]; then (bundle "$d") & pid=$!; else (update "$d") & pid=$!; fi
  sleep "$delay"; kill -9 "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  faults=0

  while read -r sum path; do
    [ -f "$d/$path" ] || { echo "run $run: $path lost"; lost=$((lost + 1)); faults=$((faults + 1)); }
  done <"$work/$from.sums"
  temporaries=0
  while IFS= read -r -d '' f; do
    rel="./${f#"$d/"}"
    sum=$(sha256sum "$f" | cut -d' ' -f1)
    if grep -qxF "$sum  $rel" "$work/$from.sums" || grep -qxF "$sum  $rel" "$work/$to.sums"; then continue; fi
    if echo "$rel" | grep -qE "$temporary_names"; then
      temporaries=$((temporaries + 1))
      case "$rel" in *.bundle.*.part) bundle_parts=$((bundle_parts + 1)) ;; esac
      continue
    fi
    # The Temp_ copy of a reference download is the transfer itself; it stays by design.
    case "$(basename "$f")" in Temp_*) continue ;; esac
    echo "run $run (killed after ${delay}s): $rel is neither the old nor the new file"; torn=$((torn + 1)); faults=$((faults + 1))
  done < <(find "$d" -type f -print0)
  kept_temp=$((kept_temp + temporaries))
  state=$(hashes "$d" | grep -v '/Temp_' | grep -v -E "$temporary_names" || true)
  if [ "$state" = "$(grep -v '/Temp_' "$work/$from.sums")" ]; then at_old=$((at_old + 1))
  elif [ "$state" = "$(grep -v '/Temp_' "$work/$to.sums")" ]; then at_new=$((at_new + 1))
  else between=$((between + 1)); fi

  # The next start, with the host out of reach, sweeps what the killed run left and reaches the
  # menu on the stored content.
  if dotnet "$guide" --headless --data-dir "$d" --config-dir "$d.config" --settings "$work/offline.json" --culture de-DE \
      --scene Splash --script "$work/full.txt" >"$work/offline.log" 2>&1; then
    offline_ok=$((offline_ok + 1))
  else
    echo "run $run: the offline start failed: $(tail -n 1 "$work/offline.log")"; faults=$((faults + 1))
  fi
  left=$(find "$d" -type f | grep -cE "$temporary_names" || true)
  [ "$left" -eq 0 ] || { echo "run $run: $left temporary file(s) after the next start"; leftover=$((leftover + left)); faults=$((faults + left)); }
  [ "$faults" -eq 0 ] || failed_runs=$((failed_runs + 1))
done

echo "kill stress: $runs runs killed at a random moment, $((runs - bundle_runs)) of an update that takes ${full}s unkilled"
echo "  and $bundle_runs of an asset-bundle download that takes ${bundle_full}s unkilled"
echo "  stopped at the old state: $at_old, at the new state: $at_new, part-way (each file old or new): $between"
echo "  temporary files found right after a kill: $kept_temp (of them unfinished bundle downloads: $bundle_parts); left after the next start: $leftover"
echo "  files neither old nor new: $torn; stored files lost: $lost"
echo "  offline starts that reached the menu: $offline_ok of $runs"
# Counts have no peer to compare with, so each figure is a ratio to the runs, one figure for the
# whole stress (its median and minimum are that figure): the share of runs with a fault (a file
# torn or lost, a temporary file left after the next start, an offline start that failed), goal 0,
# anything above is worse; the share of offline starts that reached the menu, goal 1, anything
# below is worse.
ratio() { awk -v n="$1" -v d="$2" 'BEGIN { r = d > 0 ? n / d : 0; printf "median %.2f min %.2f", r, r }'; }
echo "RATIO kill-stress-failed-runs $(ratio "$failed_runs" "$runs") goal 0"
echo "RATIO kill-stress-offline-starts $(ratio "$offline_ok" "$runs") goal 1"
[ "$torn" -eq 0 ] && [ "$lost" -eq 0 ] && [ "$leftover" -eq 0 ] && [ "$offline_ok" -eq "$runs" ]
