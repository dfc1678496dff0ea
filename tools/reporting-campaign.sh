#!/usr/bin/env bash
# Plays LEVELS levels headless against the game's own tracker, SIGKILLing the game at random moments and resuming
# it, then prints what the tracker holds: kills, finished levels (printed level lines), progress records found,
# session entries and their keys. Usage: tools/reporting-campaign.sh [LEVELS] [KILLS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-12}; kills=${2:-10}; seed=${3:-1}
dir=$(mktemp -d); data="$dir/data"
dotnet build src/App/App.csproj -c Release --nologo -v q >/dev/null
app=src/App/bin/Release/net10.0/zovanteer.dll
[ -f "$app" ] || app=$(ls src/App/bin/Release/net10.0/*.dll | grep -i -m1 'zovanteer\.dll\|App\.dll')
finished=0; done_kills=0; runs=0
while :; do
  runs=$((runs + 1))
  out="$dir/run$runs.out"
  dotnet "$app" --headless --autoplay --levels "$levels" --seed "$seed" --data-dir "$data" >"$out" 2>"$dir/run$runs.err" &
  pid=$!
  if [ "$done_kills" -lt "$kills" ]; then
    sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 1.2 + (r % 600) / 100 }')"
    if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid"; wait "$pid" 2>/dev/null || true; done_kills=$((done_kills + 1))
    else wait "$pid" || true; fi
  else
    wait "$pid"
  fi
  finished=$((finished + $(grep -c '^level ' "$out" || true)))
  grep -q '^summary:' "$out" && [ "$done_kills" -ge "$kills" ] && break
done
q() { sqlite3 "$data/tracker.db" "$1"; }
echo "runs: $runs, kills: $done_kills, finished levels (printed lines): $finished"
echo "progress records found (sum of L step counts): $(q "SELECT SUM(step_count) FROM progress WHERE step_name LIKE 'L%'")"
echo "GameStart records: $(q "SELECT COALESCE(SUM(step_count),0) FROM progress WHERE step_name = 'GameStart'")"
echo "session entries: $(q "SELECT COUNT(*) FROM session_entries"), distinct keys: $(q "SELECT COUNT(DISTINCT entry_key) FROM session_entries"), seconds: $(q "SELECT SUM(duration) FROM session_entries")"
echo "level step seconds: $(q "SELECT SUM(step_duration) FROM progress WHERE step_name LIKE 'L%'")"
q "SELECT step_name, status, step_count, step_duration FROM progress ORDER BY step_name, status"
rm -rf "$dir"
