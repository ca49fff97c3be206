#!/usr/bin/env bash
# Builds everything and runs every test: unit and flow tests, then the window smoke tests under Xvfb
# (on the game as ./play.sh builds it).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/packages.sh
scripts/ensure-packages.sh "${RUNTIME_PACKAGES[@]}" "${BUILD_PACKAGES[@]}" "${TEST_PACKAGES[@]}"
export PATH="$PATH:/usr/games"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Chess.slnx -c Release -nologo -v quiet
# The window tests run the game as players do: compiled ahead of time.
scripts/build-game.sh
mkdir -p artifacts

# The code is laid out as dotnet format leaves it (the house style is in .editorconfig).
format_failed=0
echo "== format check: dotnet format --verify-no-changes"
if dotnet format Chess.slnx --verify-no-changes --no-restore -v quiet; then
  echo "format check passed"
else
  echo "format check FAILED: dotnet format Chess.slnx sets it right"
  format_failed=1
fi
log=artifacts/test-output.txt
logs=artifacts/test-logs
rm -rf "$logs"; mkdir -p "$logs"
# Script tests run side by side, each window test on its own Xvfb, a number at once that suits the cores
# (TEST_JOBS sets it): each test's output is printed whole, in order, and kept in $logs.
jobs=${TEST_JOBS:-$(( ($(nproc) + 1) / 2 ))}
[ "$jobs" -ge 1 ] || jobs=1
# A script test with the line "# Runs alone" changes what the others use (it builds the game again): such
# tests run one by one first, beside the unit and flow tests, which do not run the native game; then the
# other script tests and the window tests run side by side, the unit and flow tests still going on.
alone_tests=()
shared_tests=()
for test in tests/scripts/*.sh tests/window/*.sh; do
  [ -e "$test" ] || continue
  if grep -q '^# Runs alone' "$test"; then alone_tests+=("$test"); else shared_tests+=("$test"); fi
done

set +e
dotnet test Chess.slnx -c Release --no-build -nologo >"$log" 2>&1 &
unit_pid=$!
scripts/run-script-tests.sh "$logs" 1 "${alone_tests[@]}" | tee "$logs/alone.txt"
scripts/run-script-tests.sh "$logs" "$jobs" "${shared_tests[@]}" | tee "$logs/shared.txt"
# The readers of outside input take random and mutated inputs without a crash or a hang (briefly here;
# dotnet run -c Release --project bench/Benchmarks -- --fuzz runs 100,000 inputs each).
fuzz_failed=0
echo "== fuzz: the PGN, FEN, save and preference readers, 2,000 inputs each"
if dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --fuzz 2000 --seed "$(date +%j)"; then echo "fuzz passed"; else echo "fuzz FAILED"; fuzz_failed=1; fi
wait "$unit_pid"
status=$?
echo "== unit and flow tests: dotnet test"
cat "$log"
set -e
# failures_in SUMMARY COUNT: the failures the runner counted; all COUNT when it ended without its count.
failures_in() {
  local failures
  failures=$(sed -nE 's/^script tests: [0-9]+ run, ([0-9]+) failed$/\1/p' "$1")
  echo "${failures:-$2}"
}
window_total=$((${#alone_tests[@]} + ${#shared_tests[@]}))
window_failed=$(($(failures_in "$logs/alone.txt" ${#alone_tests[@]}) + $(failures_in "$logs/shared.txt" ${#shared_tests[@]})))

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# A test process that ended before reporting (a crash) leaves no count of its own: it counts as one failure.
aborted=$(grep -c 'The active test run was aborted' "$log" || true)
if [ "$aborted" -gt 0 ]; then echo "test run ABORTED $aborted time(s): $(grep 'The active test run was aborted' "$log" | sort -u)"; fi
failed=$((failed + aborted))
passed=$((passed + window_total - window_failed + 2 - format_failed - fuzz_failed))
failed=$((failed + window_failed + format_failed + fuzz_failed))
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$window_failed" -eq 0 ] && [ "$format_failed" -eq 0 ] && [ "$fuzz_failed" -eq 0 ]
