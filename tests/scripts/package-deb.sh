#!/usr/bin/env bash
# The Debian package: built by scripts/package-deb.sh, judged by lintian (no errors), installed with dpkg
# into a throw-away root (never onto this machine), where its entry, metainfo, launcher and icons are
# where the desktop looks and valid, and removed again to leave nothing of it; apt accepts its Depends
# on this system.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
fail() { echo "package-deb: $*" >&2; exit 1; }
for tool in dpkg-deb dpkg lintian desktop-file-validate appstreamcli; do command -v $tool >/dev/null || fail "missing $tool (./test.sh installs it)"; done
deb=$(scripts/package-deb.sh | tail -n 1)
[ "$deb" = "artifacts/chess-game_$(cat VERSION)_amd64.deb" ] || fail "the package is $deb"
lintian --tag-display-limit 0 "$deb" >artifacts/package-lintian.txt 2>&1 || true
grep -q '^E: ' artifacts/package-lintian.txt && { cat artifacts/package-lintian.txt; fail "lintian finds errors"; }
dpkg-deb -f "$deb" Depends | grep -qw stockfish || fail "the package does not depend on stockfish"

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
mkdir -p "$root/var/lib/dpkg/info" "$root/var/lib/dpkg/updates" "$root/var/lib/dpkg/triggers"
: >"$root/var/lib/dpkg/status"
: >"$root/var/lib/dpkg/available"
# The root has none of the packages the game depends on: only its own files are checked here.
dpkg --root="$root" --force-depends --force-not-root -i "$deb" >/dev/null 2>artifacts/package-dpkg.txt || { cat artifacts/package-dpkg.txt; fail "dpkg could not install it"; }
[ -x "$root/usr/games/chess-game" ] || fail "no launcher in /usr/games"
[ -x "$root/usr/lib/games/chess-game/ChessGame" ] || fail "no program"
desktop-file-validate "$root/usr/share/applications/chess-game.desktop" || fail "the desktop entry is not valid"
grep -qx 'Exec=chess-game %f' "$root/usr/share/applications/chess-game.desktop" || fail "the entry does not start the launcher"
appstreamcli validate --no-net "$root/usr/share/metainfo/chess-game.metainfo.xml" >/dev/null || fail "the metainfo is not valid"
[ -f "$root/usr/share/icons/hicolor/scalable/apps/chess-game.svg" ] && [ -f "$root/usr/share/icons/hicolor/48x48/apps/chess-game.png" ] || fail "no icons"
[ -f "$root/usr/lib/games/chess-game/icons/hicolor/48x48/apps/chess-game.png" ] || fail "the window finds no icon"
[ -f "$root/usr/share/man/man6/chess-game.6.gz" ] || fail "no man page"
version=$("$root/usr/lib/games/chess-game/ChessGame" --version)
[ "$version" = "chess-game $(cat VERSION)" ] || fail "--version says $version"
dpkg --root="$root" --force-not-root -r chess-game >/dev/null 2>>artifacts/package-dpkg.txt || fail "dpkg could not remove it"
left=$(find "$root" -mindepth 1 -not -path "$root/var/lib/dpkg*" \( -type f -o -type l \) | head)
[ -z "$left" ] || fail "the removal left: $left"
# The package's Depends are ones this system's apt can meet (a simulation: nothing is installed here).
if command -v apt-get >/dev/null; then
  apt-get install --simulate -qq "./$deb" >artifacts/package-apt.txt 2>&1 || { cat artifacts/package-apt.txt; fail "apt cannot meet the package's Depends"; }
fi
echo "package-deb: $deb built, lintian without errors, installed into and removed from a throw-away root"
