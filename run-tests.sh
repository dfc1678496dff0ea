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
ls -d /usr/lib/postgresql/*/bin >/dev/null 2>&1 || need_pkgs+=(postgresql)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${need_pkgs[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "Missing packages (install them, then run again): ${need_pkgs[*]}" >&2
  fi
fi

# A throw-away PostgreSQL cluster for the tests of the PostgreSQL store, on a Unix socket in a temporary folder
# (no port to collide with), stopped and removed at the end.
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -n "$pg_bin" ]; then
  pg_dir=$(mktemp -d /tmp/zovanteer-pg.XXXXXX)
  as_pg=()
  if [ "$(id -u)" = 0 ]; then chown postgres "$pg_dir"; as_pg=(runuser -u postgres --); fi
  if "${as_pg[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -A trust -U postgres >"$pg_dir/initdb.log" 2>&1 \
     && "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -w -l "$pg_dir/server.log" \
          -o "-c listen_addresses='' -k $pg_dir -c fsync=off -c max_connections=200" start >/dev/null; then
    export ZOVANTEER_TEST_POSTGRES="Host=$pg_dir;Username=postgres;Database=postgres"
    trap '"${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate stop >/dev/null 2>&1; rm -rf "$pg_dir"' EXIT
  else
    echo "PostgreSQL could not be started for the tests (see $pg_dir):" >&2
    cat "$pg_dir/initdb.log" "$pg_dir/server.log" 2>/dev/null | tail -n 20 >&2
  fi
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
exit "$status"
