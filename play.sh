#!/usr/bin/env bash
# Plays Zovanteer in a window. Options go to the game: ./play.sh --help
set -euo pipefail
cd "$(dirname "$0")"
if [ ! -f src/App/App.csproj ]; then
  echo "Zovanteer: not yet — the game's window lands with the desktop backend. Run ./run-tests.sh meanwhile." >&2
  exit 1
fi
exec dotnet run --project src/App/App.csproj -c Release -- "$@"
