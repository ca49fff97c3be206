#!/usr/bin/env bash
# Installs the game for the current user, or removes it (--uninstall), following the XDG base
# directories: the program in ~/.local/lib/chess-game, the launcher ~/.local/bin/chess-game, the desktop
# entry, icons, metainfo and man page under $XDG_DATA_HOME (~/.local/share), and the desktop's default
# for PGN files. What it made is listed in the program's folder, and --uninstall removes exactly that
# (and the default, when it is still ours); the player's settings and games are never touched.
# The game must be built first (scripts/build-game.sh).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
source scripts/desktop-files.sh

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
[[ $data_home == /* ]] || data_home=$HOME/.local/share
lib_dir=$HOME/.local/lib/chess-game
bin_dir=$HOME/.local/bin
launcher=$bin_dir/chess-game
manifest=$lib_dir/installed.list
config_home=${XDG_CONFIG_HOME:-$HOME/.config}
[[ $config_home == /* ]] || config_home=$HOME/.config
mimeapps=$config_home/mimeapps.list
MIME=application/x-chess-pgn

# The folders an install makes, deepest first, so that an uninstall can take back those left empty.
new_folders() {
  local dir
  for dir in "$@"; do
    while [ ! -e "$dir" ] && [ "$dir" != "$HOME" ] && [ "$dir" != / ]; do echo "$dir/"; dir=$(dirname "$dir"); done
  done
}

install_game() {
  local program=src/ChessGame/bin/Release/native
  [ -x "$program/ChessGame" ] || { echo "install: build the game first (scripts/build-game.sh)" >&2; exit 1; }
  [ -e "$manifest" ] && uninstall_game quiet
  local list stage file
  list=$(mktemp)
  stage=$(mktemp -d)
  # Made aside first, so that the folders the install adds are known before any is made.
  place_desktop_files "$stage" "$launcher" >/dev/null
  (cd "$stage" && find . -type f | sed 's|^\./||') >"$list.files"
  while read -r file; do new_folders "$(dirname "$data_home/$file")"; done <"$list.files" >>"$list"
  new_folders "$lib_dir" "$bin_dir" "$config_home" >>"$list"
  sort -u -o "$list" "$list"
  mkdir -p "$lib_dir" "$bin_dir" "$data_home"
  # The program's folder is the game's own: its files go with it.
  copy_program "$lib_dir"
  cat >"$launcher" <<LAUNCHER
#!/bin/sh
# The chess game, installed by ./play.sh --install. Debian keeps its engines in /usr/games.
PATH="\$PATH:/usr/games" exec "$lib_dir/ChessGame" "\$@"
LAUNCHER
  chmod 755 "$launcher"
  echo "$launcher" >>"$list"
  cp -r "$stage/." "$data_home/"
  sed "s|^|$data_home/|" "$list.files" >>"$list"
  rm -rf "$stage" "$list.files"
  if command -v xdg-mime >/dev/null; then
    [ -e "$mimeapps" ] || echo "$mimeapps" >>"$list"
    XDG_DATA_HOME=$data_home XDG_CONFIG_HOME=$config_home xdg-mime default chess-game.desktop "$MIME"
  fi
  mv "$list" "$manifest"
  echo "Installed chess-game $GAME_VERSION: $launcher, and Chess in the desktop's menu."
  case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on PATH: the menu entry works, the command needs the full path.)" ;; esac
}

uninstall_game() {
  [ -e "$manifest" ] || { [ "${1:-}" = quiet ] || echo "chess-game is not installed for $USER (no $manifest)"; return 0; }
  local made entry
  mapfile -t made <"$manifest"
  # The default for PGN files goes when it still names the game; the list goes when the game made it
  # and nothing but its headings is left in it.
  if [ -f "$mimeapps" ]; then
    sed -i "\|^$MIME=chess-game.desktop;*\$|d" "$mimeapps"
    if printf '%s\n' "${made[@]}" | grep -qxF "$mimeapps" && ! grep -qv '^\[.*\]$\|^$' "$mimeapps"; then rm -f "$mimeapps"; fi
  fi
  for entry in "${made[@]}"; do
    case "$entry" in */ | "$mimeapps") ;; *) rm -f "$entry" ;; esac
  done
  rm -rf "$lib_dir"
  # The folders the install made, deepest first, as far as they are empty now.
  printf '%s\n' "${made[@]}" | grep '/$' | awk -F/ '{ print NF "\t" $0 }' | sort -rn | cut -f2- | while read -r entry; do
    rmdir "${entry%/}" 2>/dev/null || true
  done
  [ "${1:-}" = quiet ] || echo "Removed chess-game; the settings and games in the XDG folders are kept."
}

case "${1:-}" in
  --install) install_game ;;
  --uninstall) uninstall_game ;;
  *) echo "usage: scripts/install.sh --install|--uninstall" >&2; exit 2 ;;
esac
