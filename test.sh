#!/usr/bin/env bash
# Builds everything and runs every test. Window tests run on a virtual X server (Xvfb) of their own, so that
# they never move the mouse or type on the user's screen; FIGHTINGCLUB_TEST_DISPLAY=host runs them on $DISPLAY
# instead. Results (one .trx file per test run) are kept in TestResults/.
# The third line from the end gives the wall time of the build and of each phase, the line before the last says
# how many tests were skipped, and the last line is the sum over all test runs: "N passed, N failed".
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

build_began=$SECONDS
dotnet build FightingClub.slnx -c Release -nologo -v quiet || stop "the build failed"
build_time=$((SECONDS - build_began))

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

# The window tests type keys, click and look for windows on their X server, so two test processes on one server
# would take each other's input focus: each virtual screen runs one test class at a time. The classes holding window
# tests form a queue, largest source first, which a worker per screen takes from until it is empty; a last run on
# the first screen picks up any window test outside those classes. Beside them run all the other tests.
window_classes() {
  local file stem project
  grep -rl --include='*.cs' '"Category", "Window"' tests | while read -r file; do
    project=${file#tests/}
    project=${project%%/*}
    stem=$(basename "$file" .cs)
    stem=${stem%%.*}
    echo "$project $stem"
  done | sort -u | while read -r project stem; do
    # A class's weight is the size of all its source files (its partial files included).
    size=$(cat /dev/null $(grep -rl --include='*.cs' "class $stem\b" "tests/$project") | wc -c)
    echo "$size $project $stem"
  done | sort -rn
}

# Takes the next class from the queue, under a lock shared by the workers.
next_class() {
  (
    flock 9
    line=$(head -n 1 "$results/queue")
    [ -n "$line" ] && sed -i 1d "$results/queue"
    echo "$line"
  ) 9>"$results/queue.lock"
}

window_worker() {
  local n=$1 line project stem
  while line=$(next_class) && [ -n "$line" ]; do
    read -r _ project stem <<<"$line"
    DISPLAY=":${displays[$n]}" dotnet test "tests/$project" -c Release --no-build -nologo --blame-hang-timeout 10m \
      --logger "trx" --results-directory "$results/windows-$stem" \
      --filter "Category=Window&FullyQualifiedName~.$stem." >"$results/windows-$stem.log" 2>&1 || echo "$stem" >>"$results/windows-failed"
  done
}

# The tests without a window. The game's tests share the game's process-wide state, so each of them runs after the
# other in its process: they are split over three processes by folder (the two largest folders, then the rest),
# which run beside each other and beside the other assemblies.
other_tests() {
  local jobs=() job rc=0
  run_tests other --filter "Category!=Window&FullyQualifiedName!~Game.Tests." &
  jobs+=($!)
  dotnet test tests/Game.Tests -c Release --no-build -nologo --blame-hang-timeout 10m --logger "trx" \
    --results-directory "$results/game-online" --filter "FullyQualifiedName~Game.Tests.Online." &
  jobs+=($!)
  dotnet test tests/Game.Tests -c Release --no-build -nologo --blame-hang-timeout 10m --logger "trx" \
    --results-directory "$results/game-friends" --filter "FullyQualifiedName~Game.Tests.Friends." &
  jobs+=($!)
  dotnet test tests/Game.Tests -c Release --no-build -nologo --blame-hang-timeout 10m --logger "trx" \
    --results-directory "$results/game-rest" \
    --filter "FullyQualifiedName~Game.Tests.&FullyQualifiedName!~Game.Tests.Online.&FullyQualifiedName!~Game.Tests.Friends." &
  jobs+=($!)
  for job in "${jobs[@]}"; do
    wait "$job" || rc=1
  done
  return $rc
}

# Runs a phase and writes its wall time where the closing lines find it (a phase may run in the background).
timed() {
  local name=$1 began=$SECONDS rc
  shift
  "$@"
  rc=$?
  echo "$name $((SECONDS - began)) s" >>"$results/phase-times"
  return $rc
}

status=0
if [ "${FIGHTINGCLUB_TEST_DISPLAY:-}" = host ] && [ -n "${DISPLAY:-}" ]; then
  echo "test: window tests run on this screen ($DISPLAY), as FIGHTINGCLUB_TEST_DISPLAY=host asks" >&2
  timed other other_tests || status=1
  timed windows run_tests windows --filter "Category=Window" -m:1 || status=1
elif command -v Xvfb >/dev/null 2>&1; then
  unset WAYLAND_DISPLAY
  # A screen per three cores (each window renders in software), at least two and at most eight.
  cores=$(nproc 2>/dev/null || echo 4)
  screens=$((cores / 3))
  [ "$screens" -lt 2 ] && screens=2
  [ "$screens" -gt 8 ] && screens=8
  displays=()
  for n in $(seq 0 $((screens - 1))); do
    start_xvfb "xvfb-$n"
    displays+=("$display")
  done
  window_classes >"$results/queue"
  covered=$(awk '{printf "&FullyQualifiedName!~.%s.", $3}' "$results/queue")
  echo "test: $(wc -l <"$results/queue") window test classes on $screens virtual screens, beside the other tests" >&2
  timed other other_tests &
  other=$!
  windows_phase() {
    local workers=() n
    for n in $(seq 0 $((screens - 1))); do
      window_worker "$n" &
      workers+=($!)
    done
    for n in "${workers[@]}"; do
      wait "$n"
    done
    DISPLAY=":${displays[0]}" run_tests windows-rest --filter "Category=Window$covered" -m:1 >"$results/windows-rest.log" 2>&1 || echo rest >>"$results/windows-failed"
    [ ! -s "$results/windows-failed" ]
  }
  timed windows windows_phase || status=1
  wait "$other" || status=1
  if [ -s "$results/windows-failed" ]; then
    echo "test: window test runs that failed (logs in TestResults/windows-NAME.log): $(tr '\n' ' ' <"$results/windows-failed")" >&2
    while read -r stem; do
      grep -A 12 '^\s*Failed ' "$results/windows-$stem.log" 2>/dev/null | grep -v '^\s*at ' >&2
    done <"$results/windows-failed"
  fi
else
  echo "test: no Xvfb: window tests are skipped (install the package xvfb, or run them on this screen with FIGHTINGCLUB_TEST_DISPLAY=host)" >&2
  timed other other_tests || status=1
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
echo "build ${build_time} s, $(paste -sd, "$results/phase-times" 2>/dev/null | sed 's/,/, /g'), in all $SECONDS s"
echo "$skipped skipped"
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
