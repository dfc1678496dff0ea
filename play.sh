#!/usr/bin/env bash
# Plays Zovanteer in a window. Options go to the game: ./play.sh --help
# Builds the game first only when a source or content file changed since the last build, then starts the
# built program directly (no build check on every start).
set -euo pipefail
cd "$(dirname "$0")"

out=src/App/bin/Release/net10.0
app=$out/zovanteer.dll
stamp=src/App/bin/Release/.play-build-stamp

changed() {
  [ -f "$app" ] || return 0
  local newer=(-newer "$app")
  [ -f "$stamp" ] && newer+=(-newer "$stamp")
  # A file newer than both the built program and the last build by this script.
  [ -n "$(find src content Directory.Build.props \( -name bin -o -name obj \) -prune -o -type f "${newer[@]}" -print -quit 2>/dev/null)" ]
}

if changed; then
  echo "Building Zovanteer (sources changed)..." >&2
  started=$(mktemp)
  dotnet build src/App/App.csproj -c Release -nologo -v q -tl:off -clp:"NoSummary;ErrorsOnly" >&2
  mv "$started" "$stamp"
fi
exec dotnet "$app" "$@"
