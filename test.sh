#!/usr/bin/env bash
# Builds everything and runs every test. Window tests need an X display: without one they run under Xvfb.
# The last line is the sum over all test assemblies: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "test: the .NET 10 SDK is needed (https://dotnet.microsoft.com/download); 'dotnet' is not on PATH." >&2
  echo "0 passed, 1 failed"
  exit 1
fi
tools/deps.sh test || { echo "0 passed, 1 failed"; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# No sound card in a test run: ALSA plays into a null device, so audio code runs for real but silently.
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/alsa.conf"
export ALSA_CONFIG_PATH="$work/alsa.conf"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

if ! dotnet build FightingClub.slnx -c Release -nologo -v quiet; then
  echo "test: the build failed" >&2
  echo "0 passed, 1 failed"
  exit 1
fi

filter=()
if [ -z "${DISPLAY:-}" ]; then
  if command -v Xvfb >/dev/null 2>&1; then
    # The server picks a free display number itself and tells it back, so runs side by side never collide.
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
    xvfb=$!
    trap 'kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
    for _ in $(seq 100); do
      [ -s "$work/display" ] && break
      sleep 0.1
    done
    if [ ! -s "$work/display" ]; then
      echo "test: the virtual X server did not start:" >&2
      cat "$work/xvfb.log" >&2
      echo "0 passed, 1 failed"
      exit 1
    fi
    export DISPLAY=":$(head -n 1 "$work/display")"
  else
    echo "test: no display and no Xvfb: window tests are skipped (install the package xvfb to run them)" >&2
    filter=(--filter "Category!=Window")
  fi
fi

# A hung test host is stopped and reported rather than holding the run to its time limit.
dotnet test FightingClub.slnx -c Release --no-build -nologo "${filter[@]}" --blame-hang-timeout 10m \
  --logger "trx" --results-directory "$work/results"
status=$?

passed=0
failed=0
for trx in "$work"/results/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  e=$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # A test host that crashed reports no failed test of its own.
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
