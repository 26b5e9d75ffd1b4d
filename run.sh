#!/usr/bin/env bash
# Builds the game and runs it in a desktop window. Options go to the game (--help lists them); a relative path
# in them, such as --font myfont.ttf, counts from the folder this is run from.
set -euo pipefail
repo=$(cd "$(dirname "$0")" && pwd)
if ! command -v dotnet >/dev/null 2>&1; then
  echo "run: the .NET 10 SDK is needed (https://dotnet.microsoft.com/download); 'dotnet' is not on PATH." >&2
  exit 1
fi
"$repo/tools/deps.sh" game

# Built inside the repository, where its SDK and build settings apply; run from here, so that the game's
# working folder is the user's.
export DOTNET_NOLOGO=1
if ! built=$(cd "$repo" && dotnet build src/Desktop -c Release -nologo -v quiet -t:Build -getProperty:TargetPath); then
  echo "run: the build failed" >&2
  exit 1
fi
exec dotnet "$(tail -n 1 <<<"$built")" "$@"
