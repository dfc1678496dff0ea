#!/usr/bin/env bash
# Runs the whole test suite on a fresh Debian machine: installs what the window, browser and database tests need
# (Xvfb, Chromium, PostgreSQL), starts a throw-away PostgreSQL cluster, restores, builds, tests.
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v fc-match >/dev/null 2>&1 || need_pkgs+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need_pkgs+=(fonts-dejavu-core)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need_pkgs+=(libgl1 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need_pkgs+=(libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
[ -x /usr/bin/chromium ] || need_pkgs+=(chromium)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need_pkgs+=(postgresql)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${need_pkgs[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "Missing packages (install them, then run again): ${need_pkgs[*]}" >&2
  fi
fi

# A throw-away PostgreSQL cluster for the tracker's store tests, stopped and removed at the end (also on failure).
pg_dir=""
stop_postgres() {
  if [ -n "$pg_dir" ] && [ -d "$pg_dir" ]; then
    $pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$pg_dir"
  fi
}
trap stop_postgres EXIT
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
if [ -n "$pg_bin" ] && [ -x "$pg_bin/initdb" ]; then
  pg_dir=$(mktemp -d /tmp/zovanteer-pg.XXXXXX)
  pg_as=""
  if [ "$(id -u)" = 0 ]; then
    id -u postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres "$pg_dir"
    pg_as="runuser -u postgres --"
  fi
  pg_port=$(( 20000 + RANDOM % 20000 ))
  if $pg_as "$pg_bin/initdb" -D "$pg_dir/data" -U tracker --auth=trust -E UTF8 >"$pg_dir/initdb.log" 2>&1 &&
     $pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
       -o "-p $pg_port -k $pg_dir -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null 2>&1; then
    export ZOVANTEER_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=tracker;Database=postgres"
  else
    echo "PostgreSQL could not be started for the tests; see $pg_dir (the PostgreSQL tests will fail):" >&2
    cat "$pg_dir"/*.log >&2 || true
  fi
else
  echo "PostgreSQL is not installed (apt-get install postgresql); the PostgreSQL tests will fail." >&2
fi

log=$(mktemp)
dotnet test Zovanteer.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# One closing line for the whole run, summed over the test assemblies.
awk '
  /Failed:[[:space:]]*[0-9]+, Passed:[[:space:]]*[0-9]+/ {
    line = $0; gsub(/[ ,]+/, " ", line); n = split(line, w, " ")
    for (i = 1; i < n; i++) {
      if (w[i] == "Failed:") f += w[i+1]; if (w[i] == "Passed:") p += w[i+1]; if (w[i] == "Skipped:") s += w[i+1]
    }
  }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
stop_postgres
exit "$status"
