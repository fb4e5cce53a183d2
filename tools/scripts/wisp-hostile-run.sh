#!/usr/bin/env bash
# Headless autoplay runs against a misbehaving collector: the frame rate against a run without
# analytics, and afterwards (service healthy again, one more run) that every progression record
# arrived once and nothing threw.
#   usage: tools/scripts/wisp-hostile-run.sh [levels=30]   (build the solution first)
set -euo pipefail
LEVELS=${1:-30}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
GAME="$ROOT/src/Deckhold/bin/Debug/net10.0/Deckhold.dll"
COLLECTOR="$ROOT/tools/WispCollector/bin/Debug/net10.0/WispCollector.dll"
WORK=$(mktemp -d)
CPID=""
trap '[ -n "$CPID" ] && kill $CPID 2>/dev/null; rm -rf "$WORK"' EXIT

fps() { sed -n 's/.*frames (\([0-9]*\) fps.*/\1/p' "$1"; }
median() { python3 -c 'import sys,statistics; print(int(statistics.median(map(int, sys.argv[1:]))))' "$@"; }
play() { # data-dir levels url log
  if [ -n "$3" ]; then dotnet "$GAME" --headless --autoplay --levels "$2" --seed 1 --data-dir "$1" --analytics-url "$3" > "$4.out" 2> "$4"
  else dotnet "$GAME" --headless --autoplay --levels "$2" --seed 1 --data-dir "$1" > "$4.out" 2> "$4"; fi
}

base=()
for k in 1 2 3; do play "$WORK/off$k" "$LEVELS" "" "$WORK/off$k.log"; base+=("$(fps "$WORK/off$k.log")"); done
BASE=$(median "${base[@]}")
echo "no analytics: $BASE fps (median of ${base[*]}); summary $(tail -1 "$WORK/off1.log.out")"

for mode in normal fail hang garbage close huge trickle no-user-id close-after-reply; do
  dotnet "$COLLECTOR" --port 0 --mode "$mode" --db "$WORK/$mode.db" > "$WORK/$mode.collector" 2>&1 &
  CPID=$!
  for _ in $(seq 50); do grep -q listening "$WORK/$mode.collector" && break; sleep 0.1; done
  URL=$(sed -n 's/^listening on //p' "$WORK/$mode.collector")
  runs=()
  for k in 1 2 3; do play "$WORK/$mode-data$k" "$LEVELS" "$URL" "$WORK/$mode$k.log"; runs+=("$(fps "$WORK/$mode$k.log")"); done
  curl -s -X POST "$URL/admin/mode/normal" > /dev/null
  for k in 1 2 3; do play "$WORK/$mode-data$k" 1 "$URL" "$WORK/$mode$k-after.log"; done
  sleep 0.5
  made=$(cat "$WORK"/$mode?.log "$WORK"/$mode?-after.log | grep -c -- '-----> Analytics Level' || true)
  stats=$(curl -s "$URL/api/stats")
  threw=$(cat "$WORK"/$mode?.log "$WORK"/$mode?-after.log | grep -c '^exception:' || true)
  summary=$(tail -1 "$WORK/${mode}1.log.out")
  python3 - "$mode" "$BASE" "${NORMAL:-0}" "$made" "$threw" "$stats" "$summary" "$(tail -1 "$WORK/off1.log.out")" "${runs[@]}" <<'PY'
import json, sys, statistics
mode, base, normal, made, threw, stats, summary, base_summary = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4]), int(sys.argv[5]), json.loads(sys.argv[6]), sys.argv[7], sys.argv[8]
runs = list(map(int, sys.argv[9:])); fps = int(statistics.median(runs))
vs_normal = "" if normal == 0 else f", {100.0 * (fps - normal) / normal:+5.1f} % vs a healthy service"
got = stats["kinds"].get("progression", 0)
drop = 100.0 * (base - fps) / base
print(f"{mode:8} {fps:6} fps (median of {runs}), {-drop:+5.1f} % vs no analytics{vs_normal}; progression made {made}, at the service {got}, "
      f"duplicates {stats['duplicates']}, exceptions {threw}, same summary {summary == base_summary}")
PY
  [ "$mode" = normal ] && NORMAL=$(median "${runs[@]}")
  kill "$CPID"; wait "$CPID" 2>/dev/null || true; CPID=""
done
