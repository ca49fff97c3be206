#!/usr/bin/env bash
# Runs the game in its window. Arguments go to the game (see README).
set -euo pipefail
# The game runs where it was called from, so file arguments (./play.sh game.pgn) mean what they say.
caller=$PWD
cd "$(dirname "$(readlink -f "$0")")"
root=$PWD
source scripts/packages.sh
scripts/ensure-packages.sh "${RUNTIME_PACKAGES[@]}" "${BUILD_PACKAGES[@]}"
export PATH="$PATH:/usr/games"
scripts/build-game.sh
case "${1:-}" in
  # For the current user: the menu entry, the icons, the PGN files' default, a launcher on ~/.local/bin.
  --install | --uninstall) exec scripts/install.sh "$1" ;;
esac
cd "$caller"
exec "$root/src/ChessGame/bin/Release/native/ChessGame" "$@"
