# Sourced by scripts/install.sh and scripts/package-deb.sh: the game's files for a desktop, placed under
# a share folder (~/.local/share for one user, /usr/share in the package). One version (the VERSION file)
# and one icon drawing (desktop/chess-game.svg) for all of them.

GAME_VERSION=$(tr -d '[:space:]' <VERSION)
# The release's day: the day of the last commit, or today outside a checkout.
GAME_DATE=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)

# place_desktop_files SHARE LAUNCHER: the desktop entry (starting LAUNCHER), the icons, the metainfo and
# the man page (gzipped, in man6) under SHARE; prints each file it made, one a line.
place_desktop_files() {
  local share=$1 launcher=$2 made
  made=$(mktemp)
  install -d "$share/applications" "$share/metainfo" "$share/man/man6"
  sed -e "s|^Exec=chess-game|Exec=$launcher|" -e "s|^TryExec=chess-game|TryExec=$launcher|" \
    desktop/chess-game.desktop >"$share/applications/chess-game.desktop"
  echo "$share/applications/chess-game.desktop" >>"$made"
  substitute desktop/chess-game.metainfo.xml >"$share/metainfo/chess-game.metainfo.xml"
  echo "$share/metainfo/chess-game.metainfo.xml" >>"$made"
  substitute desktop/chess-game.6 | gzip -9n >"$share/man/man6/chess-game.6.gz"
  echo "$share/man/man6/chess-game.6.gz" >>"$made"
  local icons
  icons=$(mktemp -d)
  scripts/make-icons.sh "$icons"
  (cd "$icons" && find hicolor -type f) | while read -r icon; do
    install -D -m 644 "$icons/$icon" "$share/icons/$icon"
    echo "$share/icons/$icon" >>"$made"
  done
  rm -rf "$icons"
  cat "$made"
  rm -f "$made"
}

# copy_program DIR: what the installed game needs of the built one (scripts/build-game.sh): the program,
# the window library, its resources and icons; not the debugging symbols.
copy_program() {
  local built=src/ChessGame/bin/Release/native
  install -d "$1"
  install -m 755 "$built/ChessGame" "$1/ChessGame"
  install -m 644 "$built/libraylib.so" "$1/libraylib.so"
  cp -r "$built/Resources" "$built/icons" "$1/"
}

substitute() { sed -e "s|@VERSION@|$GAME_VERSION|g" -e "s|@DATE@|$GAME_DATE|g" "$1"; }
