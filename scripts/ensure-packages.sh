#!/usr/bin/env bash
# Installs the Debian packages named as arguments that are not installed yet. When another install holds
# the package lock, waits for it, up to PACKAGE_LOCK_WAIT seconds (default 300).
set -euo pipefail
missing=()
for pkg in "$@"; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
done
[ ${#missing[@]} -eq 0 ] && exit 0
echo "Installing: ${missing[*]}"
sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
  command -v sudo >/dev/null || { echo "Need root or sudo to install: ${missing[*]}" >&2; exit 1; }
  sudo_cmd=(sudo)
fi
export DEBIAN_FRONTEND=noninteractive
wait_limit=${PACKAGE_LOCK_WAIT:-300}
deadline=$((SECONDS + wait_limit))
log=$(mktemp)
trap 'rm -f "$log"' EXIT

# apt_get ARGS...: apt-get, tried again while another install holds one of the package locks.
apt_get() {
  while true; do
    local left=$((deadline - SECONDS))
    [ "$left" -gt 0 ] || left=1
    if "${sudo_cmd[@]}" apt-get -o "DPkg::Lock::Timeout=$left" "$@" >"$log" 2>&1; then return 0; fi
    grep -qE "Could not get lock|Unable to acquire|Unable to lock" "$log" || return 1
    if [ "$SECONDS" -ge "$deadline" ]; then
      echo "Another package install still holds the package lock after ${wait_limit} s." >&2
      return 1
    fi
    echo "Waiting for another package install to finish..."
    sleep 3
  done
}

if ! { apt_get update -qq && apt_get install -y -qq --no-install-recommends "${missing[@]}"; }; then
  cat "$log" >&2
  echo "Could not install: ${missing[*]}" >&2
  exit 1
fi
