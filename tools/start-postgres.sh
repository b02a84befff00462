#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster on 127.0.0.1 at a free port and prints an Npgsql connection
# string on stdout (everything else goes to stderr), for example:
#   export KAVRO_TEST_POSTGRES=$(tools/start-postgres.sh)
# Run as root: installs Debian's postgresql when missing and runs the cluster as user postgres.
set -euo pipefail

log() { echo "start-postgres: $*" >&2; }
# The newest installed server; client packages alone leave a bin folder without initdb.
server_bin() { { ls /usr/lib/postgresql/*/bin/initdb 2>/dev/null || true; } | sort -V | tail -n 1 | xargs -r dirname; }

[ "$(id -u)" -eq 0 ] || { log "run as root"; exit 1; }

bin=$(server_bin)
if [ -z "$bin" ]; then
    log "installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -q postgresql >&2 || { apt-get update -q >&2 && apt-get install -y -q postgresql >&2; }
    bin=$(server_bin)
fi
[ -n "$bin" ] || { log "postgresql binaries not found"; exit 1; }

# A port nobody listens on: connecting to it is refused.
port=""
for _ in $(seq 1 50); do
    candidate=$((20000 + RANDOM % 40000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then port=$candidate; break; fi
done
[ -n "$port" ] || { log "no free port found"; exit 1; }

dir=$(mktemp -d /tmp/kavro-postgres.XXXXXX)
as_postgres() { runuser -u postgres -- "$@"; }
# A failed start leaves nothing behind: no half-made cluster, no running server.
cleanup() {
    [ -f "$dir/data/postmaster.pid" ] && as_postgres "$bin/pg_ctl" -D "$dir/data" -m immediate stop >&2 || true
    rm -rf "$dir"
}
trap cleanup ERR
password=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
printf '%s\n' "$password" > "$dir/pwfile"
chown -R postgres:postgres "$dir"
chmod 700 "$dir"

as_postgres "$bin/initdb" -D "$dir/data" -U postgres -A scram-sha-256 --pwfile="$dir/pwfile" --no-sync >&2
rm -f "$dir/pwfile"
as_postgres "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=off -c max_connections=200" start >&2
PGPASSWORD=$password as_postgres "$bin/createdb" -h 127.0.0.1 -p "$port" -U postgres kavro_test

trap - ERR
log "cluster in $dir; stop it with: runuser -u postgres -- $bin/pg_ctl -D $dir/data stop"
echo "Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=kavro_test"
