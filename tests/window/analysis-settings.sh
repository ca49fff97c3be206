#!/usr/bin/env bash
# The settings' analysis section in the real window: hand-edited values the machine cannot give show
# its defaults, and a thread count and a hash size chosen with the real keyboard are kept in the
# preferences file. Screenshots in artifacts/window/analysis-settings/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test analysis-settings artifacts/window/analysis-settings
start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
built_game

printf '{"window_width": 1280, "window_height": 800, "window_x": 0, "window_y": 0, "AnalysisThreads": "lots", "AnalysisHash": 3}\n' >"$data/preferences.json"
"$game_program" --data-dir "$data" >"$out/analysis-settings.out" 2>&1 &
game=$!
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not open"
find_game_window
sleep 0.5
tab_to BtnStart 30; xdotool key Return; sleep 1
tab_to BtnSettings 30; xdotool key Return; sleep 1
tab_to Tab2 30; xdotool key Return; sleep 0.5
grep -q "WARN .*stored AnalysisThreads" "$log" || fail "no warning for the stored thread count"
grep -q "WARN .*stored AnalysisHash" "$log" || fail "no warning for the stored hash"
window_shot "$out/analysis-section.png"

# One thread fewer than the default (the list's first row is 1 thread), and the next larger hash.
tab_to AnalysisThreadsDropdown 30
xdotool key space; sleep 0.4
window_shot "$out/threads-open.png"
xdotool key Up; sleep 0.2; xdotool key Return; sleep 0.5
tab_to AnalysisHashDropdown 30
xdotool key space; sleep 0.4; xdotool key Down; sleep 0.2; xdotool key Return; sleep 0.5
window_shot "$out/chosen.png"

threads=$(grep -o '"AnalysisThreads": *[0-9]*' "$data/preferences.json" | grep -o '[0-9]*$' || true)
hash=$(grep -o '"AnalysisHash": *[0-9]*' "$data/preferences.json" | grep -o '[0-9]*$' || true)
cores=$(nproc)
default_threads=$(( cores / 2 < 1 ? 1 : (cores / 2 > 4 ? 4 : cores / 2) ))
expected_threads=$(( default_threads > 1 ? default_threads - 1 : 1 ))
[ "$threads" = "$expected_threads" ] || fail "the thread count kept is '$threads', not $expected_threads"
[ -n "$hash" ] && [ "$hash" -gt 16 ] || fail "the hash kept is '$hash'"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "analysis-settings: defaults for bad values, $threads threads and $hash MB chosen and kept; screenshots in $out"
