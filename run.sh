#!/usr/bin/env bash
# Runs the game in a desktop window. Options go to the game: --width N --height N --fullscreen --font PATH.
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "run: the .NET 10 SDK is needed (https://dotnet.microsoft.com/download); 'dotnet' is not on PATH." >&2
  exit 1
fi
tools/deps.sh game
exec dotnet run --project src/Desktop -c Release -- "$@"
