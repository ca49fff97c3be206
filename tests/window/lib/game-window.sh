# Sourced by the window tests that drive a game window (after lib/xvfb.sh): the tool check, the
# clean-up, the log waits, the window's place, screenshots and real clicks they all use.

# require_tools TOOL...: ends the test when one of the tools is missing.
require_tools() {
  local tool
  for tool in "$@"; do
    command -v "$tool" >/dev/null || { echo "missing $tool (./test.sh installs it)" >&2; exit 1; }
  done
}

# end_run PID DIR: ends the process the test started (if any), the Xvfb, and removes the test's data.
end_run() {
  [ -n "$1" ] && kill "$1" 2>/dev/null && wait "$1" 2>/dev/null || true
  stop_xvfb
  rm -rf "$2"
}

# wait_log PATTERN SECONDS [AFTER]: waits until $log has a line matching the pattern after line AFTER;
# calls the test's fail when the process $game ends first. wait_log_text takes plain text instead.
wait_log() { _wait_log -e "$@"; }
wait_log_text() { _wait_log -F "$@"; }
_wait_log() {
  local mode=$1 pattern=$2 seconds=$3 after=${4:-0}
  for _ in $(seq $((seconds * 10))); do
    [ -f "$log" ] && tail -n +"$((after + 1))" "$log" | grep -q "$mode" "$pattern" && return 0
    kill -0 "$game" 2>/dev/null || fail "the game ended early"
    sleep 0.1
  done
  return 1
}

# find_game_window: sets X, Y, WIDTH and HEIGHT to the visible game window's place on the screen.
find_game_window() {
  local wid
  wid=$(xdotool search --sync --onlyvisible --classname '^chess-game$' | head -n 1)
  [ -n "$wid" ] || fail "no game window"
  eval "$(xdotool getwindowgeometry --shell "$wid")"
}

# window_shot FILE: a screenshot of the window. GL windows read as black on their own, so it is cut
# from the root window.
window_shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$1"; }

# press_at SX SY [SETTLE]: a real click (pointer there, press, short hold, release) at a screen point.
# Real pointer events: events sent to a window are ignored by the game's toolkit.
press_at() {
  xdotool mousemove --sync "$1" "$2"
  sleep "${3:-0.15}"
  xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
}

# point PX PY: a point of the 1080x1920 reference canvas (origin top-left here), letterboxed into the
# window found by find_game_window, as "X Y" relative to the window.
point() {
  awk -v w="$WIDTH" -v h="$HEIGHT" -v px="$1" -v py="$2" 'BEGIN {
    s = (w / 1080 < h / 1920) ? w / 1080 : h / 1920
    printf "%d %d\n", (w - 1080 * s) / 2 + px * s, (h - 1920 * s) / 2 + py * s }'
}

# click PX PY: a real click (press, short hold, release) at a reference point.
click() {
  local x y
  read -r x y <<<"$(point "$1" "$2")"
  press_at $((X + x)) $((Y + y))
}

# click_square SQUARE: a real click on a board square's centre.
click_square() {
  local x y
  read -r x y <<<"$(square_point "$1")"
  press_at $((X + x)) $((Y + y)) 0.1
}

# wait_pref KEY VALUE SECONDS: waits until the saved preferences ($data/preferences.json) hold the
# number VALUE under KEY; returns 1 when they do not in time.
wait_pref() {
  for _ in $(seq $(($3 * 10))); do
    grep -qE "\"$1\": $2([^0-9]|\$)" "$data/preferences.json" 2>/dev/null && return 0
    sleep 0.1
  done
  return 1
}

# quick_clicks SX SY [SX SY]...: real clicks at screen points, one after the other as fast as a
# hand: it holds 0.03 s, moves on 0.03 s after letting go and presses 0.1 s later. One xdotool run,
# so that the gaps are what they say. (A pointer that jumps within a moment of the release takes the
# release along: the game reads the pointer's place as the server's event comes.)
quick_clicks() {
  local args=()
  while [ $# -ge 2 ]; do
    args+=(mousemove "$1" "$2" sleep 0.1 mousedown 1 sleep 0.03 mouseup 1 sleep 0.03)
    shift 2
  done
  xdotool "${args[@]}"
}

# seed_window DIR WIDTH HEIGHT: the game in data folder DIR opens its window at that size, at the
# screen's top left (the window's place is kept in the preferences).
seed_window() {
  printf '{"window_width": %d, "window_height": %d, "window_x": 0, "window_y": 0}\n' "$2" "$3" >"$1/preferences.json"
}

# board_squares: "A1X A1Y H8X H8Y", where the game last said it laid out a1 and h8 (their centres in
# the window, a turned board and either layout included); every square follows from the two.
board_squares() {
  local at
  at=$(grep -o 'Board squares on screen: a1 -\?[0-9]*,-\?[0-9]* h8 -\?[0-9]*,-\?[0-9]*' "$log" | tail -n 1)
  [ -n "$at" ] || fail "the game did not log where its squares are"
  sed -E 's/.* a1 (-?[0-9]+),(-?[0-9]+) h8 (-?[0-9]+),(-?[0-9]+)/\1 \2 \3 \4/' <<<"$at"
}

# square_point SQUARE: the window point of a square's centre (relative to $X/$Y).
square_point() {
  awk -v sq="$1" -v at="$(board_squares)" 'BEGIN {
    split(at, f, " "); col = index("abcdefgh", substr(sq, 1, 1)) - 1; row = substr(sq, 2, 1) - 1
    printf "%d %d\n", f[1] + col * (f[3] - f[1]) / 7, f[2] + row * (f[4] - f[2]) / 7 }'
}

# popup_point PX PY: a point of a popup's panel from its centre (canvas pixels, Y up), relative to
# $X/$Y. Popups stand 60 canvas pixels above the middle of the portrait canvas, or of the landscape
# board, where they are drawn smaller when the board is under 1150 canvas pixels high.
popup_point() {
  awk -v w="$WIDTH" -v h="$HEIGHT" -v px="$1" -v py="$2" -v at="$(board_squares)" 'BEGIN {
    split(at, f, " ")
    if (w > h) {
      s = (f[3] - f[1]) / 7; if (s < 0) s = -s
      k = h / 1080; fit = 8 * s / k / 1150; if (fit < 1) k = k * fit
      cx = (f[1] + f[3]) / 2; cy = (f[2] + f[4]) / 2
    } else {
      k = (w / 1080 < h / 1920) ? w / 1080 : h / 1920; cx = w / 2; cy = h / 2
    }
    printf "%d %d\n", cx + px * k, cy - 60 * k - py * k }'
}

# click_popup PX PY: a real click at a point of a popup's panel (see popup_point).
click_popup() {
  local x y
  read -r x y <<<"$(popup_point "$1" "$2")"
  press_at $((X + x)) $((Y + y))
}

# begin_window_test NAME [SIZE]: the opening every game window test shares: its tools, artifacts/window as
# $out, a fresh data folder ($data, its log as $log) removed on exit with the game, a fail that shows
# the log's tail (and the game's output in $out/NAME.out), Xvfb started (a 1280x1024 screen unless
# SIZE), the built game in $game_program.
begin_window_test() {
  open_window_test "$1"
  start_xvfb "${2:-1280x1024}" "$data" || fail "Xvfb did not start"
  built_game
}

# open_window_test NAME [OUT]: begin_window_test without the Xvfb and the game, for a test that starts
# them itself; with OUT, $out is that folder, emptied first (no screenshots left from a run before).
open_window_test() {
  WINDOW_TEST=$1
  export PATH="$PATH:/usr/games"
  require_tools Xvfb xdotool xdpyinfo import
  out=artifacts/window
  [ $# -ge 2 ] && { out=$2; rm -rf "$out"; }
  mkdir -p "$out"
  data=$(mktemp -d)
  log="$data/logs/game.log"
  game=""
  trap 'end_run "$game" "$data"' EXIT
}

# built_game: sets $game_program to the game as ./play.sh runs it (compiled ahead of time by
# scripts/build-game.sh); fails when it is not built.
built_game() {
  game_program=src/ChessGame/bin/Release/native/ChessGame
  [ -x "$game_program" ] || fail "build the game first with scripts/build-game.sh ($game_program is missing)"
}

# tab_to NAME [TRIES]: presses Tab (20 times at most unless TRIES) until the game says the keyboard's
# focus is on NAME.
tab_to() {
  local before
  for _ in $(seq "${2:-20}"); do
    before=$(wc -l <"$log")
    xdotool key --clearmodifiers Tab
    wait_log_text "Keyboard focus: " 3 "$before" || fail "Tab moved no focus"
    tail -n +"$((before + 1))" "$log" | grep -q "Keyboard focus: $1\$" && { sleep 0.3; return 0; }
  done
  fail "Tab never reached $1"
}

# move_list: the last move list the side panel logged (empty before the first).
move_list() { { grep -o 'Move list: .*' "$log" || true; } | tail -n 1 | sed 's/^Move list: //'; }

# expect_list LIST: waits up to 5 s for the side panel to show LIST; fails with what it shows instead.
expect_list() {
  local got
  for _ in $(seq 50); do
    got=$(move_list)
    [ "$got" = "$1" ] && return 0
    sleep 0.1
  done
  fail "the move list shows '$got', not '$1'"
}

# write_opera_pgn FILE: a short game unfinished (the opera game's opening), a file to open.
write_opera_pgn() {
  cat >"$1" <<'PGN'
[Event "Paris"]
[White "Morphy"]
[Black "Duke Karl / Count Isouard"]
[Result "*"]

1. e4 e5 2. Nf3 d6 3. d4 Bg4 *
PGN
}

fail() {
  echo "$WINDOW_TEST: $*" >&2
  [ -f "$log" ] && { echo "--- last log lines:" >&2; tail -n 25 "$log" >&2; }
  [ -f "$out/$WINDOW_TEST.out" ] && { echo "--- game output:" >&2; tail -n 15 "$out/$WINDOW_TEST.out" >&2; }
  exit 1
}
