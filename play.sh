#!/usr/bin/env bash
# Plays Zovanteer in a window. Options go to the game: ./play.sh --help
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/App/App.csproj -c Release -- "$@"
