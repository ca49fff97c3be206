#!/usr/bin/env bash
# Takes the match screen's screenshots in both layouts (1280x800 and 540x960) under
# artifacts/desk-screens/: the start, a game under way with captures and a long move list, review,
# Black at the bottom against the computer, and the end (banner, popup, "View board"). Runs the real
# game under Xvfb with real clicks and keys. A development tool: ./test.sh does not run it. Needs the
# built game (scripts/build-game.sh).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
export PATH="$PATH:/usr/games"
require_tools Xvfb xdotool xdpyinfo import

out=artifacts/desk-screens
rm -rf "$out"; mkdir -p "$out"
data=$(mktemp -d)
log="$data/logs/game.log"
game=""
trap 'end_run "$game" "$data"' EXIT
fail() { echo "desk-screens: $*" >&2; exit 1; }
built_game

# Twenty-seven half-moves of a well-known short game: many captures, castling long, a pin.
pgn="$data/game.pgn"
cat >"$pgn" <<'EOF'
[Event "Casual game"]
[White "White"]
[Black "Black"]
[Result "*"]

1. e4 e5 2. Nf3 d6 3. d4 Bg4 4. dxe5 Bxf3 5. Qxf3 dxe5 6. Bc4 Nf6 7. Qb3 Qe7 8. Nc3 c6
9. Bg5 b5 10. Nxb5 cxb5 11. Bxb5+ Nbd7 12. O-O-O Rd8 13. Rxd7 Rxd7 14. Rd1 Qe6 *
EOF

# launch ARGS...: the game at the size W x H; without match options it waits for the menu.
launch() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  rm -f "$log"
  seed_window "$data" "$W" "$H"
  CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" "$@" >"$data/game.out" 2>&1 &
  game=$!
  if [ "$#" -eq 0 ] || [ "$*" = "--lang de" ]; then
    wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not come"
  else
    wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
  fi
  find_game_window
  rm -f "$data/current-game.pgn"
}
shot() { sleep "${2:-0.6}"; window_shot "$out/$PREFIX-$1.png"; echo "$out/$PREFIX-$1.png"; }
key() { xdotool key --clearmodifiers "$1"; sleep 0.4; }
play() {
  local before x y
  before=$(wc -l <"$log")
  read -r x y <<<"$(square_point "$1")"; press_at $((X + x)) $((Y + y)) 0.1; sleep 0.3
  read -r x y <<<"$(square_point "$2")"; press_at $((X + x)) $((Y + y)) 0.1
  wait_log "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
  sleep 0.9
}
start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
for size in 1280x800 540x960; do
  W=${size%x*}; H=${size#*x}
  PREFIX=$( [ "$W" -gt "$H" ] && echo landscape || echo portrait )

  launch
  shot 0-menu 1.5

  launch --opponent human --time 2
  shot 1-start

  # A game under way, opened from a file: captures on both sides, a move list longer than the panel.
  launch --opponent human --time 2 "$pgn"
  shot 2-mid-game
  key Left; key Left; key Left
  shot 3-review 0.3
  key End

  # It ends in mate, then "View board" looks at the end.
  for m in b5d7 f6d7 b3b8 d7b8; do play "${m:0:2}" "${m:2:2}"; done
  before=$(wc -l <"$log")
  read -r x y <<<"$(square_point d1)"; press_at $((X + x)) $((Y + y)) 0.1; sleep 0.3
  read -r x y <<<"$(square_point d8)"; press_at $((X + x)) $((Y + y)) 0.1
  wait_log_text "End game: Checkmate" 20 "$before" || fail "no mate"
  shot 4-end-banner 1.2
  shot 5-end-popup 4
  click_popup -155 -280
  shot 6-end-view-board 0.8

  # Black against the computer: the new game's colour choice, the computer opens, the board turned.
  launch --opponent computer --level 0 --time 2
  key n
  shot 7-new-game-choice 0.4
  before=$(wc -l <"$log")
  click_popup 0 20
  wait_log "Received Stockfish msg: bestmove" 40 "$before" || fail "the computer did not open"
  # The computer's thinking pause (2 to 4 s) before its move shows.
  shot 8-black-at-bottom 4.5

  # In German against the strongest level: the longest names, the pause popup's captions.
  launch --lang de --opponent computer --level 5 --time 2
  shot 9-german 0.5
  key Escape
  shot 9-german-paused 0.6
done
echo "desk-screens: screenshots in $out"
