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
# A headless run is a short burst of game frames: there, a method called often enough is optimised at once
# instead of after the JIT has been idle for 100 ms (each level's new code kept pushing that moment back
# while the hot code ran slow). A window start keeps the default: the early optimising would compete with
# the start-up for the processor.
case " $* " in
  *" --headless "*) export DOTNET_TC_CallCountingDelayMs="${DOTNET_TC_CallCountingDelayMs:-0}" ;;
esac
exec dotnet "$app" "$@"
