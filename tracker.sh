#!/usr/bin/env bash
# Runs the tracking server (or its game administration). Options: ./tracker.sh --help
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Tracker/Tracker.csproj -c Release -- "$@"
