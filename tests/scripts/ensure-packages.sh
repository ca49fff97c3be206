#!/usr/bin/env bash
# scripts/ensure-packages.sh against a stand-in apt-get that reports the package lock held by another
# install: it waits and installs once the lock is free, and gives up with a message at its time limit.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
bin=$(mktemp -d)
trap 'rm -rf "$bin"' EXIT
fail() { echo "ensure-packages: $*" >&2; exit 1; }
# As another user the script goes through sudo, whose own PATH would reach the real apt-get.
[ "$(id -u)" -eq 0 ] || fail "run as root (as ./test.sh is here and in CI)"

# dpkg-query says every package is missing; apt-get is refused the lock until $bin/busy is gone.
cat >"$bin/dpkg-query" <<'SH'
#!/bin/sh
exit 1
SH
cat >"$bin/apt-get" <<SH
#!/bin/sh
echo "\$*" >>"$bin/calls"
if [ -e "$bin/busy" ]; then
  echo "E: Could not get lock /var/lib/dpkg/lock-frontend. It is held by process 4242 (apt-get)" >&2
  exit 100
fi
exit 0
SH
chmod +x "$bin/dpkg-query" "$bin/apt-get"
run() { PATH="$bin:$PATH" PACKAGE_LOCK_WAIT=$1 bash scripts/ensure-packages.sh some-package >"$bin/out" 2>&1; }

# The other install ends after about 4 s: the script waits for it and installs.
touch "$bin/busy"
( sleep 4; rm -f "$bin/busy" ) &
run 60 || { cat "$bin/out" >&2; fail "did not wait for the lock"; }
wait
grep -q "Waiting for another package install" "$bin/out" || fail "said nothing while waiting"
grep -q "install -y" "$bin/calls" || fail "did not install after the wait"
grep -q "DPkg::Lock::Timeout=" "$bin/calls" || fail "apt-get was not told to wait for the lock itself"

# The lock stays held: the script gives up at its limit, says why, and fails.
: >"$bin/calls"
touch "$bin/busy"
start=$SECONDS
if run 5; then fail "reported success while the lock was held"; fi
[ $((SECONDS - start)) -le 20 ] || fail "waited past its time limit"
grep -q "still holds the package lock after 5 s" "$bin/out" || { cat "$bin/out" >&2; fail "did not say why it gave up"; }
echo "ensure-packages: waits for a held package lock and gives up at its limit"
