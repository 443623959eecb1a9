#!/usr/bin/env bash
# Set-up for the benchmarks: the Debian packages only the benches use, on top of what ./test and
# ./play install. LÖVE 11 is the anchor of `bench bunnymark`.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=../scripts/setup.sh
source "$here/../scripts/setup.sh"
PIVRA_DEBIAN_PACKAGES+=(love)
pivra_install_debian_packages
if command -v love >/dev/null 2>&1; then
  pivra_say "bench set-up: $(love --version 2>/dev/null | head -n 1)"
else
  pivra_say "bench set-up: love is still missing after apt-get"
  exit 1
fi
