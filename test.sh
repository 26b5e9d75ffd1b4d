#!/usr/bin/env bash
# Builds everything and runs every test. Window tests run on a virtual X server (Xvfb) of their own, so that
# they never move the mouse or type on the user's screen; FIGHTINGCLUB_TEST_DISPLAY=host runs them on $DISPLAY
# instead. Results (one .trx file per test assembly) are kept in TestResults/.
# The line before the last says how many tests were skipped; the last line is the sum over all test
# assemblies: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

# A run that stops before any test still ends with the two closing lines.
stop() {
  echo "test: $1" >&2
  echo "0 skipped"
  echo "0 passed, 1 failed"
  exit 1
}

command -v dotnet >/dev/null 2>&1 ||
  stop "the .NET 10 SDK is needed (https://dotnet.microsoft.com/download); 'dotnet' is not on PATH."
tools/deps.sh test || stop "the system packages above are needed"

results=$PWD/TestResults
rm -rf "$results"
mkdir -p "$results"

# No sound card in a test run: ALSA plays into a null device, so audio code runs for real but silently.
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$results/alsa.conf"
export ALSA_CONFIG_PATH="$results/alsa.conf"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build FightingClub.slnx -c Release -nologo -v quiet || stop "the build failed"

# Starts a virtual X server of its own and sets display to its number. The server picks a free number itself and
# tells it back, so runs side by side never collide. It is not reset when its last client leaves: a window test
# starting while the server resets could not connect.
xvfbs=()
start_xvfb() {
  local name=$1
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$results/$name.display" >/dev/null 2>"$results/$name.log" &
  xvfbs+=($!)
  for _ in $(seq 100); do
    [ -s "$results/$name.display" ] && break
    sleep 0.1
  done
  [ -s "$results/$name.display" ] || stop "the virtual X server did not start: $(cat "$results/$name.log")"
  display=$(head -n 1 "$results/$name.display")
}
trap 'for x in "${xvfbs[@]}"; do kill "$x" 2>/dev/null; done' EXIT

# A hung test host is stopped and reported rather than holding the run to its time limit. Each run writes its
# results in a folder of its own, so runs side by side never take each other's file names.
run_tests() {
  local into=$1
  shift
  dotnet test FightingClub.slnx -c Release --no-build -nologo --blame-hang-timeout 10m \
    --logger "trx" --results-directory "$results/$into" "$@"
}

# The window tests type keys, click and look for windows on their X server, so two test assemblies on one server
# would take each other's input focus: on one server they run one after the other. With Xvfb, the window tests
# are split in two halves, each on a server of its own, and both run beside everything else.
windows_a="Category=Window&(FullyQualifiedName~Walk|FullyQualifiedName~Club)"
windows_b="Category=Window&FullyQualifiedName!~Walk&FullyQualifiedName!~Club"
status=0
if [ "${FIGHTINGCLUB_TEST_DISPLAY:-}" = host ] && [ -n "${DISPLAY:-}" ]; then
  echo "test: window tests run on this screen ($DISPLAY), as FIGHTINGCLUB_TEST_DISPLAY=host asks" >&2
  run_tests other --filter "Category!=Window" || status=1
  run_tests windows --filter "Category=Window" -m:1 || status=1
elif command -v Xvfb >/dev/null 2>&1; then
  unset WAYLAND_DISPLAY
  start_xvfb xvfb-a
  display_a=$display
  start_xvfb xvfb-b
  display_b=$display
  run_tests other --filter "Category!=Window" &
  other=$!
  DISPLAY=":$display_a" run_tests windows-a --filter "$windows_a" -m:1 &
  half_a=$!
  DISPLAY=":$display_b" run_tests windows-b --filter "$windows_b" -m:1 &
  half_b=$!
  for job in "$other" "$half_a" "$half_b"; do
    wait "$job" || status=1
  done
else
  echo "test: no Xvfb: window tests are skipped (install the package xvfb, or run them on this screen with FIGHTINGCLUB_TEST_DISPLAY=host)" >&2
  run_tests other --filter "Category!=Window" || status=1
fi

passed=0
failed=0
skipped=0
for trx in "$results"/*/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  count() { sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$counters"; }
  t=$(count total)
  x=$(count executed)
  p=$(count passed)
  f=$(count failed)
  e=$(count error)
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0}))
  skipped=$((skipped + ${t:-0} - ${x:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # A test host that crashed reports no failed test of its own.
  failed=1
fi
echo "$skipped skipped"
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
