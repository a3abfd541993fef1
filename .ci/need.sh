#!/usr/bin/env bash
# Installs the Debian packages named that are missing (CI runs as root on a fresh machine).
#   .ci/need.sh WHO PACKAGE...
set -euo pipefail
who=$1; shift
need=()
for pkg in "$@"; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
[ ${#need[@]} -gt 0 ] || exit 0
echo "$who: installing ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq "${need[@]}" >/dev/null
