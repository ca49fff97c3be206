#!/usr/bin/env bash
# Runs script tests side by side: each in its own process (the window tests start their own Xvfb on a
# display the server picks), at most JOBS at once. Each test's output goes whole to LOGDIR/NAME.log and
# is printed in the order the tests were given, as soon as the tests before it are done, framed by
# "== window test: TEST" and "window test passed|FAILED: TEST (N s)". The last line is
# "script tests: N run, N failed"; the exit status is 1 when any failed. A test still running after
# TEST_TIMEOUT seconds (600 by default, ten times the longest) is ended with all it started, and fails.
#
# usage: run-script-tests.sh LOGDIR JOBS TEST...
set -uo pipefail
logdir=$1 jobs=$2
shift 2
tests=("$@")
limit=${TEST_TIMEOUT:-600}
count=${#tests[@]}
mkdir -p "$logdir"
state=$(mktemp -d)
trap 'rm -rf "$state"' EXIT

# log_of TEST: its log, named after its folder and file (tests/window/hint.sh: window-hint.log).
log_of() { local name=${1#tests/}; name=${name%.sh}; echo "$logdir/${name//\//-}.log"; }
# run_one I: runs test I; its status and time land in $state/I.done once its log is complete.
run_one() {
  local i=$1 test=${tests[$1]} started status tenths
  started=${EPOCHREALTIME/./}
  timeout --kill-after=10 "$limit" bash "$test" >"$(log_of "$test")" 2>&1 </dev/null
  status=$?
  [ "$status" -eq 124 ] && echo "(ended after $limit s: the test hung)" >>"$(log_of "$test")"
  tenths=$(( (${EPOCHREALTIME/./} - started) / 100000 ))
  echo "$status $((tenths / 10)).$((tenths % 10))" >"$state/$i.tmp"
  mv "$state/$i.tmp" "$state/$i.done"
}

printed=0
failed=0
# print_ready: prints the finished tests whose turn it is.
print_ready() {
  local test status seconds
  while [ "$printed" -lt "$count" ] && [ -e "$state/$printed.done" ]; do
    test=${tests[$printed]}
    read -r status seconds <"$state/$printed.done"
    echo "== window test: $test"
    cat "$(log_of "$test")"
    if [ "$status" -eq 0 ]; then
      echo "window test passed: $test (${seconds} s)"
    else
      echo "window test FAILED: $test (${seconds} s, status $status)"
      failed=$((failed + 1))
    fi
    printed=$((printed + 1))
  done
}

for i in "${!tests[@]}"; do
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do
    wait -n
    print_ready
  done
  run_one "$i" &
done
while [ "$(jobs -rp | wc -l)" -gt 0 ]; do
  wait -n
  print_ready
done
wait
print_ready
echo "script tests: $count run, $failed failed"
[ "$failed" -eq 0 ]
