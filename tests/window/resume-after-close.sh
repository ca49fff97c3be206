#!/usr/bin/env bash
# The real game in a desktop-sized window under Xvfb with a window manager, left on purpose and
# brought back: closed with the window manager's close button in the middle of a match against the
# computer, started again after a while, continued from the menu (same position; the time it was
# closed is charged to nobody); then left by Menu in the pause popup and continued once more.
# Screenshots go to artifacts/resume-close/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
export PATH="$PATH:/usr/games"
require_tools Xvfb xdotool xdpyinfo xwininfo import matchbox-window-manager

out=artifacts/resume-close
rm -rf "$out"; mkdir -p "$out"
data=$(mktemp -d)
log="$data/logs/game.log"
save="$data/current-game.pgn"
game=""
wm=""
run=0

cleanup() {
  [ -f "$log" ] && cp "$log" "$out/game-$run.log"
  [ -n "$wm" ] && kill "$wm" 2>/dev/null && wait "$wm" 2>/dev/null || true
  end_run "$game" "$data"
}
trap cleanup EXIT

fail() {
  echo "resume-after-close: $*" >&2
  [ -f "$log" ] && { echo "--- last log lines:" >&2; tail -n 30 "$log" >&2; }
  exit 1
}

lines() { [ -f "$log" ] && wc -l <"$log" || echo 0; }

# The window manager gives the window a title bar with a close button and fills the screen with it,
# so the window's size (and the places clicked below) follow from the screen's.
start_xvfb 1280x800 "$data" || fail "Xvfb did not start"
matchbox-window-manager -use_titlebar yes >"$out/wm.log" 2>&1 &
wm=$!
built_game

launch() {
  [ -f "$log" ] && mv "$log" "$out/game-$run.log"
  run=$((run + 1))
  "$game_program" --data-dir "$data" "$@" >"$out/game-$run.out" 2>&1 &
  game=$!
}

# framed_window: X, Y, WIDTH, HEIGHT of the game's window inside its frame (xdotool counts the
# frame's offset twice under a reparenting window manager; xwininfo does not).
framed_window() {
  local wid info
  wid=$(xdotool search --sync --onlyvisible --classname '^chess-game$' | head -n 1)
  [ -n "$wid" ] || fail "no game window"
  info=$(xwininfo -id "$wid")
  X=$(awk '/Absolute upper-left X/ {print $4}' <<<"$info")
  Y=$(awk '/Absolute upper-left Y/ {print $4}' <<<"$info")
  WIDTH=$(awk '/Width:/ {print $2}' <<<"$info")
  HEIGHT=$(awk '/Height:/ {print $2}' <<<"$info")
}

# at FX FY: a real click at a fraction of the window's width and height.
at() { press_at "$(awk -v x="$X" -v w="$WIDTH" -v f="$1" 'BEGIN { printf "%d", x + w * f }')" \
                "$(awk -v y="$Y" -v h="$HEIGHT" -v f="$2" 'BEGIN { printf "%d", y + h * f }')"; }

on_square() { local x y; read -r x y <<<"$(square_point "$1")"; press_at $((X + x)) $((Y + y)); }

shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }

last_fen() { grep -o 'Received Stockfish msg: fen .*' "$log" | tail -n 1 | sed 's/^Received Stockfish msg: fen //'; }

# White's time left in the save, in seconds.
white_left() { sed -n 's/^\[WhiteTimeLeft "\([0-9]*\)"\]$/\1/p' "$save"; }

# play FROM TO: the player's move by two clicks, then the computer's answer.
play() {
  local before; before=$(lines)
  on_square "$1"; sleep 0.3; on_square "$2"
  wait_log_text "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
  wait_log "Received Stockfish msg: fen .* w " 30 "$before" || fail "no answer to $1$2"
  wait_log_text "Game in progress saved (move)" 10 "$before" || fail "the answer was not saved"
}

# close_window: the close button at the right end of the title bar, as a user clicks it; the game
# ends by itself.
close_window() {
  press_at $((X + WIDTH - 8)) $((Y / 2))
  for _ in $(seq 100); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
  kill -0 "$game" 2>/dev/null && fail "the game did not end after its close button"
  wait "$game" || fail "the game ended with a fault after its close button"
  game=""
}

# continue_from_menu FEN NAME: the next start, through the greeting to "Continue"; checks the position.
continue_from_menu() {
  local expected=$1 name=$2 before
  launch
  wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not come"
  framed_window
  at 0.5 0.844                                          # start
  wait_log_text "MenuManager: ShowSubMenu" 20 || fail "no game modes"
  continue_here "$expected" "$name"
}

# continue_here FEN NAME: "Continue" in the game modes on screen.
continue_here() {
  local expected=$1 name=$2 before resumed
  shot "$name-menu" 0.8
  before=$(lines)
  at 0.5 0.377                                          # "Continue", first of the game modes
  wait_log_text "Game in progress resumed" 30 "$before" || fail "Continue did not resume the game"
  resumed=$(tail -n +"$((before + 1))" "$log" | grep -o 'Game in progress resumed at move [0-9]*: .*' | tail -n 1 | sed 's/^[^:]*: //')
  [ "$resumed" = "$expected" ] || fail "resumed at $resumed, expected $expected"
  wait_log_text "Received Stockfish msg: New game" 30 "$before" || fail "the engine did not take the position"
  shot "$name-resumed" 1.0
}

# 1. A match against the computer from the command line, two moves each, then the close button.
launch --opponent computer --level 1 --time 2
wait_log_text "Received Stockfish msg: New game" 60 || fail "the match did not start"
framed_window
sleep 0.5
play e2 e4
play g1 f3
sleep 3
fen=$(last_fen)
before=$(lines)
shot 01-before-close 0
close_window
grep -qF "Game in progress saved (quit)" <(tail -n +"$((before + 1))" "$log") || fail "closing did not save"
cp "$save" "$out/save-after-close.pgn"
white_closed=$(white_left)
[ -n "$white_closed" ] || fail "no time left in the save"

# 2. Closed for a while; the next start continues where it was, White's clock as it was.
sleep 5
continue_from_menu "$fen" 02-after-close
before=$(lines)
xdotool key Escape
wait_log_text "Game in progress saved (pause)" 10 "$before" || fail "the pause did not save"
white_resumed=$(white_left)
# Between the two saves White's clock ran only from the click on Continue to the pause (a few
# seconds), not the half a minute the game was closed and at its menu.
spent=$((white_closed - white_resumed))
[ "$spent" -ge 0 ] && [ "$spent" -le 4 ] || fail "White was charged $spent s across the close (left $white_closed, then $white_resumed)"
shot 03-paused

# 3. Menu in the pause popup: back at the menu (past an interstitial, if one is shown), "Continue"
# brings the match back again.
before=$(lines)
at 0.308 0.476                                          # "Menu", third of the pause popup's buttons
wait_log_text "Game in progress saved (menu)" 10 "$before" || fail "Menu did not save"
for _ in $(seq 50); do
  tail -n +"$((before + 1))" "$log" | grep -qF -e "MenuManager: ShowSubMenu" -e "InterstitialAd: Show" && break
  sleep 0.1
done
if tail -n +"$((before + 1))" "$log" | grep -qF "InterstitialAd: Show"; then
  shot 04-interstitial 0.8
  at 0.640 0.052                                        # the interstitial's close control
fi
wait_log_text "MenuManager: ShowSubMenu" 20 "$before" || fail "Menu did not lead to the game modes"
continue_here "$fen" 05-after-menu
framed_window
close_window
grep -q "ERROR" "$out/game-$run.out" && fail "the last run logged an error"
echo "resume-after-close: closed by its button and left by Menu, continued both times (White charged $spent s across the close); screenshots in $out"
