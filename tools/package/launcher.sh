#!/bin/sh
# The installed Kavro: the program with its local server, the self-contained one installed beside
# it; "kavro server ..." runs that server on its own, as ./kavro does in a checkout.
set -e
here="$(dirname "$(readlink -f "$0")")"
if [ "${1:-}" = server ]; then
  shift
  exec "$here/lib/Kavro.Server" "$@"
fi
export KAVRO_SERVER_DLL="$here/lib/Kavro.Server"
exec "$here/lib/Kavro" "$@"
