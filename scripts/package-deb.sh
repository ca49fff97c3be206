#!/usr/bin/env bash
# Builds the Debian package artifacts/chess-game_VERSION_amd64.deb: the launcher in /usr/games, the
# program in /usr/lib/games/chess-game, the desktop entry, icons, metainfo, man page and copyright under
# /usr/share. The desktop's menu and icon caches are brought up to date by the triggers of the packages
# that own them, so the package has no scripts of its own. Needs dpkg-deb and, for the check, lintian.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
source scripts/packages.sh
source scripts/desktop-files.sh
scripts/build-game.sh
out=artifacts
mkdir -p "$out"
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
deb=$out/chess-game_${GAME_VERSION}_amd64.deb

# Who answers for the package; set MAINTAINER to the real name and address before a release.
maintainer=${MAINTAINER:-The chess-game developers <chess-game@example.org>}
copy_program "$root/usr/lib/games/chess-game"
# The window library comes with its symbols: a package carries none.
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$root/usr/lib/games/chess-game/libraylib.so"
# The window's icon is the one the package puts in the icon theme.
rm -r "$root/usr/lib/games/chess-game/icons"
ln -s ../../../share/icons "$root/usr/lib/games/chess-game/icons"
install -d "$root/usr/games"
cat >"$root/usr/games/chess-game" <<'LAUNCHER'
#!/bin/sh
# The chess game; its engine is Debian's stockfish, in /usr/games.
PATH="$PATH:/usr/games" exec /usr/lib/games/chess-game/ChessGame "$@"
LAUNCHER
chmod 755 "$root/usr/games/chess-game"
place_desktop_files "$root/usr/share" chess-game >/dev/null
install -D -m 644 desktop/copyright "$root/usr/share/doc/chess-game/copyright"
printf 'chess-game (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
  "$GAME_VERSION" "$GAME_VERSION" "$maintainer" "$(date -u -R -d "$GAME_DATE")" | gzip -9n >"$root/usr/share/doc/chess-game/changelog.gz"
# What the game loads at run time (the window and sound libraries are opened by name, not linked), and
# its engine.
# The openings' names and the opening book are data it reads where installed and does without.
recommends="pgn-extract, gnuchess-book, zenity"
depends="libc6, libgl1, libglx-mesa0 | libglx0, libgl1-mesa-dri, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2, fontconfig, fonts-dejavu-core, stockfish, xdg-utils"
install -d "$root/DEBIAN"
cat >"$root/DEBIAN/control" <<CONTROL
Package: chess-game
Version: $GAME_VERSION
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: $depends
Recommends: $recommends
Section: games
Priority: optional
Description: chess against the computer or a second player
 A chess game for the desktop: play either colour against the Stockfish
 engine at one of six strengths, or share the board with a second player.
 Games are saved as they go and kept as PGN; PGN files open from the file
 manager.
CONTROL
(cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) >"$root/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
