#!/usr/bin/env bash
# Runs the bot with boosters on one data folder and kills it with SIGKILL at random moments. Before
# each kill the lock file is deleted and a second copy is started on the same folder: it must be
# refused. After each kill the store must pass SQLite's integrity check, nothing may have been set
# aside, and what it holds must agree with itself: every level advanced paid 50 coins and every
# booster use after the first of its kind was charged its price, so
#   money = 50 x (level - 1) - sum over boosters of price x (uses - 1).
# Then the last store is cut short, a copy each time (emptied, 1, 2 and 10 bytes short, then at
# random lengths): every cut copy must be set aside with a warning when the game opens it, never
# read as a whole store.
#   usage: tools/scripts/store-kill-probe.sh [kills=20] [cuts=20]   (build the solution first)
set -euo pipefail
KILLS=${1:-20}
CUTS=${2:-20}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
GAME="$ROOT/src/Deckhold/bin/Debug/net10.0/Deckhold.dll"
WORK=$(mktemp -d)
GPID=
trap '[ -n "$GPID" ] && kill -9 "$GPID" 2>/dev/null; rm -rf "$WORK"' EXIT
DATA="$WORK/data"
refused=0; started=0; bad=0

for i in $(seq "$KILLS"); do
  dotnet "$GAME" --headless --autoplay --seed "$i" --data-dir "$DATA" > /dev/null 2> "$WORK/run.log" &
  GPID=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(1.0, 3.0), 2))')"
  rm -f "$DATA/deckhold.lock"
  set +e
  dotnet "$GAME" --headless --autoplay --levels 2 --seed 99 --data-dir "$DATA" > /dev/null 2> "$WORK/second.log"
  code=$?
  set -e
  if [ "$code" = 1 ] && grep -q "in use by another running copy" "$WORK/second.log"; then
    refused=$((refused + 1))
  else
    started=$((started + 1)); echo "kill $i: the second copy was not refused (exit $code)"
  fi
  kill -9 "$GPID"; wait "$GPID" 2>/dev/null || true; GPID=
  if ! python3 - "$DATA" "$ROOT/assets/BoosterSettings.json" "$i" <<'PY'; then bad=$((bad + 1)); fi
import json, os, sqlite3, sys
data, settings, i = sys.argv[1], json.load(open(sys.argv[2])), sys.argv[3]
aside = [f for f in os.listdir(data) if ".bad-" in f]
db = sqlite3.connect(os.path.join(data, "preferences.db"))
check = db.execute("PRAGMA integrity_check").fetchone()[0]
prefs = {k: v for k, v in db.execute("SELECT key, value FROM prefs")}
level = prefs.get("CurrentLevel", 1)
counts = {b: prefs.get(k, 0) for b, k in (("hammer", "HammerBuyCount"), ("shuffle", "ShuffleBuyCount"), ("swap", "SwapBuyCount"))}
spent = sum(settings[b]["price"] * max(0, n - 1) for b, n in counts.items())
money = prefs.get("PlayerMoney", 0.0)
ok = check == "ok" and not aside and money == 50 * (level - 1) - spent and money >= 0
print(f"kill {i}: level {level} money {money:g} uses {counts} spent {spent} integrity {check}"
      f"{' set aside: ' + ','.join(aside) if aside else ''}{'' if ok else '  <-- INCONSISTENT'}")
sys.exit(0 if ok else 1)
PY
done
echo "kills $KILLS: second copies refused $refused, started $started; stores inconsistent after a kill $bad"

# A clean close folds the log into the file, so the cut copies have nothing in a log to fall back on.
dotnet "$GAME" --headless --frames 1 --data-dir "$DATA" > /dev/null 2>&1
size=$(stat -c %s "$DATA/preferences.db")
missed=0
for c in $(seq "$CUTS"); do
  rm -rf "$WORK/cut"; mkdir "$WORK/cut"
  # The first cuts are the quiet ones (emptied, a few bytes short); the rest fall anywhere.
  case $c in 1) cut=0 ;; 2) cut=$((size - 1)) ;; 3) cut=$((size - 2)) ;; 4) cut=$((size - 10)) ;;
    *) cut=$(python3 -c "import random; print(random.randint(0, $size - 1))") ;; esac
  head -c "$cut" "$DATA/preferences.db" > "$WORK/cut/preferences.db"
  dotnet "$GAME" --headless --frames 1 --data-dir "$WORK/cut" > /dev/null 2> "$WORK/cut.log" || true
  if ! grep -q "was found damaged" "$WORK/cut.log"; then
    missed=$((missed + 1)); echo "cut to $cut of $size bytes: not set aside"
  fi
done
echo "cuts $CUTS of a $size-byte store: set aside $((CUTS - missed)), read as whole $missed"
[ "$started" = 0 ] && [ "$bad" = 0 ] && [ "$missed" = 0 ]
