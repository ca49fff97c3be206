#!/usr/bin/env bash
# Documents in the real window (1280x800) under Xvfb, by real keys: Ctrl+O opens our own chooser in the
# last folder, typing finds club.pgn, its three games are listed and the second is picked; its comment
# and its variation show under the move list for the moves that have them; Ctrl+Shift+C copies the
# shown position's FEN and Ctrl+V pastes it as a game of its own. Screenshots under artifacts/documents/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test documents artifacts/documents
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }
keys() { for k in "$@"; do xdotool key "$k"; sleep 0.12; done; }
expect() { wait_log_text "$1" "${2:-10}" || fail "${3:-the log never said: $1}"; }

mkdir -p "$data/pgn/older"
cat >"$data/pgn/club.pgn" <<'PGN'
[Event "Spring"]
[White "Ann"]
[Black "Cid"]
[Result "1-0"]

1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6?? 4. Qxf7# 1-0

[Event "Spring"]
[White "Bob Lane"]
[Black "Ann"]
[WhiteElo "1850"]
[Result "*"]

1. d4 {The queen's pawn, the quieter start.} d5 (1... Nf6 2. c4 e6) (1... f5 $5) 2. c4 *

[Event "Summer"]
[White "Cid"]
[Black "Bob Lane"]
[Result "1/2-1/2"]

1. c4 c5 1/2-1/2
PGN
echo "not a game" >"$data/pgn/notes.txt"

start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
printf '{"window_width": 1280, "window_height": 800, "window_x": 0, "window_y": 0, "documents_last_folder": "%s"}\n' "$data/pgn" >"$data/preferences.json"
built_game
CHESS_FILE_CHOOSER=built-in CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" --opponent human >"$out/game.out" 2>&1 &
game=$!
wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
find_game_window
sleep 0.5

# Ctrl+O: the chooser in the last folder, folders first, PGN files only.
keys ctrl+o
expect "Picker: > ▸ .. | ▸ older/ | club.pgn"
shot chooser
keys c l u b Down Return
expect "Indexed $data/pgn/club.pgn: 3 games"
expect "Picker: > 1.  ·  Ann – Cid"
shot game-list
# Down to the second game; Enter opens it.
keys Down Return
expect "Game opened: Bob Lane - Ann, 3 half-moves"
expect "Move list: 1. d4 d5 | 2. c4"
# The first move's comment, then the second's variations.
keys Home Right
expect "Notes: The queen's pawn, the quieter"
shot comment
keys Right
expect "Notes: (1... Nf6 2. c4 e6) | (1... f5!?)"
shot variation

# The shown position's FEN copied, then pasted: a game of its own from there.
keys ctrl+shift+c
expect "FEN copied: rnbqkbnr/ppp1pppp/8/3p4/3P4/8/PPP1PPPP/RNBQKBNR w KQkq - 0 2"
keys ctrl+v
expect "Pasted: a FEN"
expect "Game opened: ? - ?, 0 half-moves"
shot pasted-fen
grep -q "Ann – Cid" "$log" || fail "the list did not name the players"

# The position editor (Ctrl+E): cleared, no game can reach it (no kings); two kings placed, it can.
keys ctrl+e
expect "Editor buttons:"
# editor_at NAME: the window point the editor logged for a button, a palette piece or a square.
editor_at() {
  case "$1" in
    [a-h][1-8])
      awk -v sq="$1" -v at="$(grep -o 'Editor squares on screen: a1 [0-9]*,[0-9]* h8 [0-9]*,[0-9]*' "$log" | tail -n 1 | sed -E 's/.* a1 ([0-9]+),([0-9]+) h8 ([0-9]+),([0-9]+)/\1 \2 \3 \4/')" 'BEGIN {
        split(at, f, " "); col = index("abcdefgh", substr(sq, 1, 1)) - 1; row = substr(sq, 2, 1) - 1
        printf "%d %d\n", f[1] + col * (f[3] - f[1]) / 7, f[2] + row * (f[4] - f[2]) / 7 }' ;;
    *) grep -o "Editor \(buttons\|palette\):.*" "$log" | tail -n 2 | tr ' ' '\n' | grep -A1 -x -- "$1" | tail -n 1 | tr ',' ' ' ;;
  esac
}
editor_click() { local x y; read -r x y <<<"$(editor_at "$1")"; press_at $((X + x)) $((Y + y)) 0.1; sleep 0.2; }
editor_click editor_clear
expect "White has no king."
shot editor-illegal
editor_click K; editor_click e1; editor_click k; editor_click e8; editor_click Q; editor_click d1
expect "Editor: 4k3/8/8/8/8/8/8/3QK3 w - - 0 1 · legal"
shot editor-legal
editor_click editor_two_players
expect "Editor: playing 4k3/8/8/8/8/8/8/3QK3 w - - 0 1 between two players"

# The library: three games of the player's own in games.pgn, listed newest first from the menu (L).
kill "$game"; wait "$game" 2>/dev/null || true
mv "$log" "$log.before"
for g in "Player|Stockfish (Hard)|1-0|2026.12.01|1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6 4. Qxf7#" \
         "Stockfish (Normal)|Player|1/2-1/2|2026.12.02|1. d4 d5" \
         "Player|Stockfish (Expert)|0-1|2026.12.03|1. f3 e5 2. g4 Qh4#"; do
  IFS='|' read -r white black result date moves <<<"$g"
  printf '[Event "Casual game"]\n[Date "%s"]\n[White "%s"]\n[Black "%s"]\n[Result "%s"]\n\n%s %s\n\n' \
    "$date" "$white" "$black" "$result" "$moves" "$result" >>"$data/games.pgn"
done
CHESS_FILE_CHOOSER=built-in CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" >"$out/game.out" 2>&1 &
game=$!
wait_log "MenuManager: Show" 60 || fail "the menu did not open"
sleep 1
shot menu
keys l
# Newest first, each opening named as pgn-extract -e names it.
expect "Picker: > Stockfish  ·  Expert  ·  lost  ·  2026.12.03  ·  Gedult's opening  ·  2 moves | Stockfish  ·  Normal  ·  drawn  ·  2026.12.02  ·  Queen's pawn game  ·  1 move | Stockfish  ·  Hard  ·  won  ·  2026.12.01  ·  KP: Patzer opening  ·  4 moves"
shot library
keys Down Down Return
expect "Library: game 1 opened"
expect "Move list: 1. e4 e5 | 2. Qh5 Nc6 | 3. Bc4 Nf6 | 4. Qxf7#"
shot library-game 1.5

# A second start with a file hands it to this game, which opens it as one chosen in the window: its list.
before=$(wc -l <"$log")
"$game_program" --data-dir "$data" "$data/pgn/club.pgn" >"$out/second.out" 2>&1 || fail "the second start failed"
wait_log_text "Indexed $data/pgn/club.pgn: 3 games" 20 "$before" || fail "the handed-over file was not opened"
expect "Picker: > 1.  ·  Ann – Cid"
shot handed-over
echo "documents: ok (screenshots in $out)"
