#!/usr/bin/env bash
# The window system refusing the game, each on a real Xvfb: no display, a server that refuses the
# connection (wrong XAUTHORITY), a server without OpenGL (no GLX), and the server going away in the middle
# of a match. Each ends with exit code 1 and a message that names the cause, never a signal; the match
# lost with its server is saved as it stood (its clock too). Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test window-system
require_tools xauth
built_game

# refused NAME EXPECTED [ENV...]: the game run with that environment ends at once with code 1 and says EXPECTED.
refused() {
  local name=$1 expected=$2 code=0
  shift 2
  env "$@" timeout 60 "$game_program" --data-dir "$data" >"$out/$WINDOW_TEST-$name.out" 2>&1 || code=$?
  [ "$code" -eq 1 ] || fail "$name: exit code $code, expected 1: $(cat "$out/$WINDOW_TEST-$name.out")"
  grep -qF "$expected" "$out/$WINDOW_TEST-$name.out" || fail "$name: no \"$expected\" in: $(cat "$out/$WINDOW_TEST-$name.out")"
}

refused no-display "no X display (DISPLAY is unset)" -u DISPLAY

# A server that asks for a cookie, and a client with another one.
cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
: >"$data/auth"
xauth -q -f "$data/auth" add :0 . "$cookie"
# The cookie for whatever display the server picks (another test's server may hold :0): any address
# family, no display number.
xauth -q -f "$data/auth" nlist | sed -E 's/^[0-9a-f]{4} ([0-9a-f]{4} [0-9a-f]*) [0-9a-f]{4} [0-9a-f]*/ffff \1 0000 /' >"$data/any-display"
: >"$data/auth"
xauth -q -f "$data/auth" nmerge "$data/any-display"
: >"$data/wrong-auth"
XAUTHORITY="$data/auth" start_xvfb 1280x1024 "$data" -auth "$data/auth" || fail "Xvfb did not start"
refused wrong-xauthority "refused the connection (XAUTHORITY=$data/wrong-auth)" XAUTHORITY="$data/wrong-auth"
stop_xvfb

start_xvfb 1280x1024 "$data" -extension GLX || fail "Xvfb did not start"
refused no-glx "has no OpenGL (GLX)"
stop_xvfb

# The server goes while a two-player match's clock runs: the game saves it as it stands and ends.
start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
seed_window "$data" 540 960
"$game_program" --data-dir "$data" --opponent human --time 2 >"$out/$WINDOW_TEST-lost.out" 2>&1 &
game=$!
wait_log_text "Board squares on screen" 60 || fail "the match did not start"
find_game_window
click_square e2; sleep 0.3; click_square e4
wait_log_text "Game in progress saved (move)" 20 || fail "the move was not saved"
black_at_move=$(sed -n 's/^\[BlackTimeLeft "\([0-9]*\)"\]$/\1/p' "$data/current-game.pgn")
sleep 4
stop_xvfb
code=0
for _ in $(seq 100); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game" 2>/dev/null && fail "the game still runs 10 s after its X server went"
wait "$game" || code=$?
game=""
[ "$code" -eq 1 ] || fail "lost: exit code $code, expected 1: $(tail -n 5 "$out/$WINDOW_TEST-lost.out")"
grep -qF "The window was lost" "$out/$WINDOW_TEST-lost.out" || fail "lost: no message in: $(tail -n 5 "$out/$WINDOW_TEST-lost.out")"
grep -qF "Game in progress saved (the window was lost)" "$log" || fail "the game was not saved when the window was lost"
black_at_loss=$(sed -n 's/^\[BlackTimeLeft "\([0-9]*\)"\]$/\1/p' "$data/current-game.pgn")
[ $((black_at_move - black_at_loss)) -ge 3 ] || fail "the save kept Black's clock at $black_at_loss s ($black_at_move s at the move)"
grep -qF "1. e4" "$data/current-game.pgn" || fail "the save lost the move"
echo "$WINDOW_TEST: no display, a refused connection and no GLX each said so; the lost server's match was saved"
