#!/usr/bin/env bash
# Kills an autoplay run against the local collector with SIGKILL at random moments, then checks
# that every progression record made more than a second before its kill reached the service and
# that the queue file parsed after every kill.
#   usage: tools/scripts/wisp-kill-test.sh [kills=20]   (build the solution first)
set -euo pipefail
KILLS=${1:-20}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
GAME="$ROOT/src/Deckhold/bin/Debug/net10.0/Deckhold.dll"
COLLECTOR="$ROOT/tools/WispCollector/bin/Debug/net10.0/WispCollector.dll"
WORK=$(mktemp -d)
trap 'kill $CPID 2>/dev/null || true; rm -rf "$WORK"' EXIT

dotnet "$COLLECTOR" --port 0 --db "$WORK/collector.db" > "$WORK/collector.out" 2>&1 &
CPID=$!
for _ in $(seq 50); do grep -q listening "$WORK/collector.out" && break; sleep 0.1; done
URL=$(sed -n 's/^listening on //p' "$WORK/collector.out")
echo "collector at $URL, work in $WORK"

stamp() { python3 -u -c 'import sys,time
for line in sys.stdin: print(int(time.time()*1000), line, end="", flush=True)'; }

: > "$WORK/kills"
for i in $(seq "$KILLS"); do
  dotnet "$GAME" --headless --autoplay --seed "$i" --data-dir "$WORK/data" --analytics-url "$URL" \
    > /dev/null 2> >(stamp > "$WORK/run_$i.log") &
  GPID=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(1.0, 3.5), 2))')"
  echo "$i $(python3 -c 'import time; print(int(time.time()*1000))')" >> "$WORK/kills"
  kill -9 "$GPID"
  wait "$GPID" 2>/dev/null || true
  python3 - "$WORK/data/WISP_REQUEST_QUEUE" <<'PY' || { echo "queue file broken after kill $i"; exit 1; }
import json, sys, os
p = sys.argv[1]
if os.path.exists(p):
    q = json.load(open(p, encoding="utf-8"))
    assert isinstance(q.get("queue"), list)
    for r in q["queue"]: json.loads(r["data"])
PY
done
sleep 0.5
dotnet "$GAME" --headless --autoplay --levels 1 --seed 99 --data-dir "$WORK/data" --analytics-url "$URL" > /dev/null 2> >(stamp > "$WORK/run_final.log")
sleep 1
curl -s "$URL/api/records?kind=progression" > "$WORK/progression.json"
curl -s "$URL/api/stats" > "$WORK/stats.json"

python3 - "$WORK" "$KILLS" <<'PY'
import json, sys, re
work, kills = sys.argv[1], int(sys.argv[2])
kill_at = {int(a): int(b) for a, b in (l.split() for l in open(f"{work}/kills"))}
records = [json.loads(r["body"]) for r in json.load(open(f"{work}/progression.json"))]
by_session = {}
for r in records: by_session.setdefault(r["session_id"], []).append(r)
sessions = sorted(by_session)
pat = re.compile(r"^(\d+) -----> Analytics Level(Start|Complete|Fail) ")
ok = True; total_due = total_late = 0
runs = [str(i) for i in range(1, kills + 1)]
if len(sessions) < len([i for i in runs if any(pat.match(l) for l in open(f"{work}/run_{i}.log"))]):
    print("fewer sessions at the service than runs that made records"); ok = False
s_index = 0
for i in runs:
    made = [(int(m.group(1)), m.group(2).lower()) for m in map(pat.match, open(f"{work}/run_{i}.log")) if m]
    if not made: continue
    got = sorted(by_session[sessions[s_index]], key=lambda r: r["order"]) if s_index < len(sessions) else []
    s_index += 1
    due = [t for ts, t in made if ts < kill_at[int(i)] - 1000]
    total_due += len(due); total_late += len(made) - len(due)
    if [r["type"] for r in got[:len(due)]] != due:
        print(f"run {i}: {len(due)} records were due, the service has {len(got)}"); ok = False
stats = json.load(open(f"{work}/stats.json"))
print(f"kills {kills}: progression records made more than 1 s before a kill {total_due}, all at the service: {ok}; "
      f"made within the last second {total_late}; at the service in all {len(records)}; duplicates {stats['duplicates']}")
sys.exit(0 if ok else 1)
PY
