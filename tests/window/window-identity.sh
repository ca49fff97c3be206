#!/usr/bin/env bash
# The window as the desktop sees it: its class is chess-game (what the desktop entry's StartupWMClass
# names), it carries an icon in several sizes (_NET_WM_ICON), and its title follows the game: who is to
# move, then how it ended; a game opened from a file is named after the file.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test window-identity
require_tools xprop
seed_window "$data" 960 640

title() { xdotool getwindowname "$wid"; }
# wait_title TEXT: the window's title becomes TEXT within ten seconds.
wait_title() {
  for _ in $(seq 100); do [ "$(title)" = "$1" ] && return 0; sleep 0.1; done
  fail "the title is \"$(title)\", not \"$1\""
}
play() {
  local before; before=$(wc -l <"$log")
  click_square "$1"; sleep 0.3; click_square "$2"
  wait_log 'Game in progress saved (move)\|End game: ' 20 "$before" || fail "the move $1$2 was not made"
}
start() {
  "$game_program" --data-dir "$data" "$@" >"$out/window-identity.out" 2>&1 &
  game=$!
  wait_log_text "Board squares on screen" 60 || fail "the match did not open"
  find_game_window
  wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
}

start --opponent human --time 0 --lang en
classes=$(xprop -id "$wid" WM_CLASS)
[ "$classes" = 'WM_CLASS(STRING) = "chess-game", "chess-game"' ] || fail "the window's class is $classes"
# _NET_WM_ICON is width, height, then the pixels, for each size in turn.
sizes=$(xprop -id "$wid" -notype 32c _NET_WM_ICON | tr -d ' ' | cut -d= -f2 | awk -F, '{ i = 1; while (i < NF) { printf "%dx%d ", $i, $(i+1); i += 2 + $i * $(i+1) } }')
for size in 16x16 32x32 48x48 256x256; do
  [[ " $sizes" == *" $size "* ]] || fail "the window's icon has no $size picture (it has: ${sizes:-none})"
done
wait_title "Chess — White to move"
play f2 f3
wait_title "Chess — Black to move"
play e7 e5
play g2 g4
play d8 h4
wait_title "Chess — 0-1 Checkmate"
window_shot "$out/window-identity-mate.png" || fail "no screenshot"
kill "$game"; wait "$game" 2>/dev/null || true
game=""

write_opera_pgn "$data/opera.pgn"
start "$data/opera.pgn"
wait_title "opera.pgn — Chess"
kill "$game"; wait "$game" 2>/dev/null || true
game=""

# A second start's file while a game is under way: the running game asks first; Esc keeps the game.
start --opponent human --time 0 --lang en
play e2 e4
"$game_program" --data-dir "$data" "$data/opera.pgn" >"$out/window-identity-second.out" 2>&1 || fail "the second start did not end well"
wait_log_text "PopupOpenFileConfirm" 10 || sleep 1
sleep 0.8
window_shot "$out/window-identity-ask.png" || fail "no screenshot"
xdotool key Escape
sleep 0.5
wait_title "Chess — Black to move"
echo "window-identity: class chess-game, icon sizes $sizes, the title followed the game and the file, a second file asked first"
