#!/usr/bin/env bash
# The fault campaign: what the suite checks cheaply, run at full size, plus the cases too slow or too
# intrusive for the suite. Prints one line per case and the figures at the end.
#
#   tools/fault-campaign.sh            # 30 random kills, signals, locks, two instances, damaged stores,
#                                      # broken content, full disk (needs root for the tmpfs)
#   KILLS=100 WINDOW_KILLS=30 tools/fault-campaign.sh   # a longer kill campaign
#   SOAK=1 tools/fault-campaign.sh     # also the 1000-level headless soak with its RSS figures
set -uo pipefail
cd "$(dirname "$0")/.."

KILLS=${KILLS:-30}
WINDOW_KILLS=${WINDOW_KILLS:-10}
work=$(mktemp -d /tmp/zov-campaign.XXXXXX)
report="$work/report.txt"
failures=0
cases=0
trap 'mountpoint -q "$work/full" && umount "$work/full"; rm -rf "$work"' EXIT

command -v sqlite3 >/dev/null 2>&1 || { [ "$(id -u)" = 0 ] && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq sqlite3 >/dev/null; }

dotnet build Zovanteer.slnx -c Release --nologo -v q >/dev/null || { echo "build failed" >&2; exit 1; }
game="dotnet src/App/bin/Release/net10.0/zovanteer.dll"

ok()   { cases=$((cases + 1)); echo "ok    $*"; }
bad()  { cases=$((cases + 1)); failures=$((failures + 1)); echo "FAIL  $*"; }
stored() { sqlite3 "$1" "SELECT value FROM preferences WHERE key = '$2'"; }

# 1. Kills, signals, two instances, store openings, content files: the suite's own fault tests, kills at full size.
echo "== suite fault tests (kills: $KILLS headless, $WINDOW_KILLS in the window)"
if ZOV_CAMPAIGN_KILLS=$KILLS ZOV_CAMPAIGN_WINDOW_KILLS=$WINDOW_KILLS ZOV_CAMPAIGN_WINDOW_MAX_MS=25000 ZOV_CAMPAIGN_REPORT="$report" dotnet test Zovanteer.slnx -c Release --no-build --nologo \
     --filter 'FullyQualifiedName~Faults|FullyQualifiedName~WindowFault|FullyQualifiedName~StoreOpening|FullyQualifiedName~StoreFault|FullyQualifiedName~LevelResult|FullyQualifiedName~LevelFile|FullyQualifiedName~UpgradeTableCheck|FullyQualifiedName~UpgradeLoading|FullyQualifiedName~TopOfRange' \
     > "$work/suite.txt" 2>&1; then
  ok "suite fault tests: $(grep -Eo 'Passed: +[0-9]+' "$work/suite.txt" | awk '{s += $2} END {print s}') passed"
else
  bad "suite fault tests"; grep -E '\[FAIL\]|Error Message' -A3 "$work/suite.txt" | head -40
fi

# 2. A lock held at start: a write lock (the store still loads, saves wait) and an exclusive lock (nothing can be read).
echo "== held locks at start"
data="$work/locks"
$game --headless --autoplay --levels 3 --seed 1 --data-dir "$data" >/dev/null 2>&1
level=$(stored "$data/preferences.db" PlayerLevel); coins=$(stored "$data/preferences.db" CurrencyAmount)
(echo "BEGIN IMMEDIATE; UPDATE preferences SET value = value WHERE key = 'Vibration';"; sleep 8; echo "COMMIT;") | sqlite3 "$data/preferences.db" &
sleep 0.5
$game --headless --autoplay --levels 1 --seed 2 --data-dir "$data" > "$work/lock1.txt" 2>&1
wait
if grep -q "^level $level " "$work/lock1.txt" && [ "$(stored "$data/preferences.db" PlayerLevel)" -ge "$level" ]; then
  ok "write lock held at start: progress (level $level, $coins coins) loaded and kept"
else bad "write lock held at start"; cat "$work/lock1.txt"; fi
sqlite3 "$data/preferences.db" "PRAGMA journal_mode = DELETE;" >/dev/null
level=$(stored "$data/preferences.db" PlayerLevel)
(echo "BEGIN EXCLUSIVE; SELECT count(*) FROM preferences;"; sleep 25; echo "COMMIT;") | sqlite3 "$data/preferences.db" >/dev/null &
sleep 0.5
$game --headless --autoplay --levels 1 --seed 3 --data-dir "$data" > "$work/lock2.txt" 2>&1
status=$?
wait
if [ $status = 0 ] && grep -q "locked by another program" "$work/lock2.txt" && [ "$(stored "$data/preferences.db" PlayerLevel)" = "$level" ]; then
  ok "exclusive lock held at start: played from defaults without saving, said so, level $level left as it was"
else bad "exclusive lock held at start (exit $status)"; cat "$work/lock2.txt"; fi

# 3. Damaged stores: each starts fresh with a notice, the damaged file set aside.
echo "== damaged stores"
for damage in empty text truncated random foreign columns; do
  d="$work/damaged-$damage"; mkdir -p "$d"
  $game --headless --autoplay --levels 1 --seed 1 --data-dir "$d" >/dev/null 2>&1
  db="$d/preferences.db"
  case $damage in
    empty) : > "$db"; rm -f "$db-wal" "$db-shm" ;;
    text) echo "these are not the preferences" > "$db"; rm -f "$db-wal" "$db-shm" ;;
    truncated) sqlite3 "$db" "PRAGMA journal_mode = DELETE; CREATE TABLE pad (x); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000) INSERT INTO pad SELECT randomblob(200) FROM n;" >/dev/null
               truncate -s $(( $(stat -c %s "$db") / 2 )) "$db" ;;
    random) head -c 20000 /dev/urandom > "$db"; rm -f "$db-wal" "$db-shm" ;;
    foreign) rm -f "$db"*; sqlite3 "$db" "CREATE TABLE scores (player TEXT, points INTEGER);" ;;
    columns) rm -f "$db"*; sqlite3 "$db" "CREATE TABLE preferences (name TEXT, payload BLOB);" ;;
  esac
  $game --headless --autoplay --levels 1 --seed 1 --data-dir "$d" > "$work/damaged.txt" 2>&1
  status=$?
  if [ $status = 0 ] && grep -Eq "starts fresh" "$work/damaged.txt"; then ok "damaged store ($damage): fresh start with a notice"
  else bad "damaged store ($damage) (exit $status)"; cat "$work/damaged.txt"; fi
done

# 4. A full disk, at start and while playing (a small tmpfs; needs root).
echo "== full disk"
if [ "$(id -u)" = 0 ]; then
  mkdir -p "$work/full" && mount -t tmpfs -o size=3m tmpfs "$work/full"
  $game --headless --autoplay --levels 1 --seed 1 --data-dir "$work/full/data" >/dev/null 2>&1
  (sleep 1; dd if=/dev/zero of="$work/full/filler" bs=64k >/dev/null 2>&1) &
  $game --headless --autoplay --levels 60 --seed 4 --data-dir "$work/full/data" --status-file "$work/full-status.txt" > "$work/full.txt" 2>&1
  status=$?
  wait
  played=$(sed -n 's/^summary: \([0-9]*\) levels played.*/\1/p' "$work/full.txt")
  if [ $status = 0 ] && [ "${played:-0}" -ge 60 ]; then ok "disk filled during play: all 60 levels played ($played with the report settling), exit 0"
  else bad "disk filled during play (exit $status)"; tail -5 "$work/full.txt"; fi
  $game --headless --autoplay --levels 1 --seed 5 --data-dir "$work/full/data2" > "$work/full2.txt" 2>&1
  status=$?
  if [ $status = 0 ] && grep -Eq "will not be saved|could not be saved" "$work/full2.txt"; then ok "disk full at start: plays, says progress is not saved"
  else bad "disk full at start (exit $status)"; tail -5 "$work/full2.txt"; fi
  umount "$work/full"
else
  echo "skip  full disk (needs root for a tmpfs)"
fi

# 5. Bad command lines and a display that does not answer.
echo "== command lines and displays"
for args in "--levels 0" "--levels x --headless --autoplay" "--width -5" "--frames" "--screenshot a.txt --frames 2" "--headless" "--data-dir" "--bogus"; do
  # shellcheck disable=SC2086
  $game $args > "$work/args.txt" 2>&1
  status=$?
  if [ $status = 2 ] && grep -q "^zovanteer: " "$work/args.txt"; then ok "bad command line ($args): exit 2 with a message"
  else bad "bad command line ($args) (exit $status)"; fi
done
DISPLAY=:187 $game --frames 5 > "$work/display.txt" 2>&1
status=$?
if [ $status = 3 ] && grep -q "does not answer" "$work/display.txt"; then ok "a display that does not answer: exit 3 with the message"
else bad "a display that does not answer (exit $status)"; fi

# 6. The 1000-level headless soak (optional: a few minutes).
if [ "${SOAK:-0}" = 1 ]; then
  echo "== 1000-level headless soak"
  $game --headless --autoplay --levels 1000 --seed 11 --data-dir "$work/soak" > "$work/soak.txt" 2>&1 &
  pid=$!
  while kill -0 $pid 2>/dev/null; do grep VmRSS /proc/$pid/status 2>/dev/null | awk '{print $2}' >> "$work/rss.txt"; sleep 5; done
  wait $pid
  status=$?
  if [ $status = 0 ]; then
    ok "soak: $(grep '^summary' "$work/soak.txt" | cut -d';' -f1,3); RSS $(sort -n "$work/rss.txt" | head -1) to $(sort -n "$work/rss.txt" | tail -1) KB, last $(tail -1 "$work/rss.txt") KB"
  else bad "soak (exit $status)"; tail -5 "$work/soak.txt"; fi
fi

echo "== figures"
[ -f "$report" ] && cat "$report"
echo "$cases cases tried, $((cases - failures)) held, $failures failed"
[ $failures = 0 ]
