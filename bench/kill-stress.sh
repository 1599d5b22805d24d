#!/usr/bin/env bash
# Kills the guide at random moments of a content update, many times, and checks what it leaves:
# every stored file is the old or the new one (never torn, never lost), and after the next start
# no temporary file remains. Not part of the test suite: it takes minutes.
#   bench/kill-stress.sh [RUNS] [PORT]      (defaults: 100 runs, port 18391)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
runs=${1:-100}
port=${2:-18391}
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

base="http://127.0.0.1:$port"
cat >"$work/settings.json" <<EOF
{"contentHost": "$base", "catalogueHost": "$base",
 "components": {"UpdateController": {"updateWorldMapAndModels": true}}}
EOF
# The start-up scene refreshes catalogue, media, world map and placement, then opens "Menu".
# exec: a run started in the background is then the guide itself, and the kill reaches it.
update() { # data-dir [script]
  local args=(--headless --data-dir "$1" --config-dir "$1.config" --settings "$work/settings.json" --culture de-DE --scene Splash)
  [ $# -gt 1 ] && args+=(--script "$2")
  exec dotnet "$guide" "${args[@]}" >/dev/null 2>&1
}
printf 'wait-scene Menu 300\nquit\n' >"$work/full.txt"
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

cp -r "$work/old" "$work/new"; cp -r "$work/old.config" "$work/new.config"
start=$(date +%s.%N)
(update "$work/new" "$work/full.txt")
full=$(echo "$(date +%s.%N) - $start" | bc)
hashes "$work/new" >"$work/new.sums"
cmp -s "$work/old.sums" "$work/new.sums" && { echo "the new content changed nothing" >&2; exit 1; }

torn=0; lost=0; leftover=0; kept_temp=0; at_old=0; at_new=0; between=0
is_temporary() { case "$(basename "$1")" in .download-*.part | .*.tmp) return 0 ;; *) return 1 ;; esac; }
for run in $(seq "$runs"); do
  d="$work/run"; rm -rf "$d" "$d.config"; cp -r "$work/old" "$d"; cp -r "$work/old.config" "$d.config"
  delay=$(echo "scale=3; $((RANDOM % 1000)) * $full / 1000" | bc)
  (update "$d") & pid=$!
  sleep "$delay"; kill -9 "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true

  while read -r sum path; do
    [ -f "$d/$path" ] || { echo "run $run: $path lost"; lost=$((lost + 1)); }
  done <"$work/old.sums"
  temporaries=0
  while IFS= read -r -d '' f; do
    rel="./${f#"$d/"}"
    sum=$(sha256sum "$f" | cut -d' ' -f1)
    if grep -qxF "$sum  $rel" "$work/old.sums" || grep -qxF "$sum  $rel" "$work/new.sums"; then continue; fi
    if is_temporary "$f"; then temporaries=$((temporaries + 1)); continue; fi
    # The Temp_ copy of a reference download is the transfer itself; it stays by design.
    case "$(basename "$f")" in Temp_*) continue ;; esac
    echo "run $run (killed after ${delay}s): $rel is neither the old nor the new file"; torn=$((torn + 1))
  done < <(find "$d" -type f -print0)
  kept_temp=$((kept_temp + temporaries))
  state=$(hashes "$d" | grep -v '/Temp_' | grep -v -E '/\.download-|\.tmp$' || true)
  if [ "$state" = "$(grep -v '/Temp_' "$work/old.sums")" ]; then at_old=$((at_old + 1))
  elif [ "$state" = "$(grep -v '/Temp_' "$work/new.sums")" ]; then at_new=$((at_new + 1))
  else between=$((between + 1)); fi

  # The next start (a scene without a refresh) sweeps what the killed run left.
  dotnet "$guide" --headless --data-dir "$d" --config-dir "$d.config" --settings "$work/settings.json" --scene Menu --quit-after 0.2 >/dev/null 2>&1
  left=$(find "$d" -type f \( -name '.download-*.part' -o -name '.*.tmp' \) | wc -l)
  [ "$left" -eq 0 ] || { echo "run $run: $left temporary file(s) after the next start"; leftover=$((leftover + left)); }
done

echo "kill stress: $runs runs, each killed at a random moment of an update that takes ${full}s unkilled"
echo "  stopped at the old state: $at_old, at the new state: $at_new, part-way (each file old or new): $between"
echo "  temporary files found right after a kill: $kept_temp; left after the next start: $leftover"
echo "  files neither old nor new: $torn; stored files lost: $lost"
[ "$torn" -eq 0 ] && [ "$lost" -eq 0 ] && [ "$leftover" -eq 0 ]
