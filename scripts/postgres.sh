#!/usr/bin/env bash
# A private PostgreSQL cluster for the game server's books, never a system service: its data, socket
# and log live in DIR, it listens on 127.0.0.1:PORT only, and its one role "pivra" has a password
# made here at random, kept in DIR/pgpass (a libpq password file, mode 600) for the programs to read.
#
#   scripts/postgres.sh start DIR PORT   creates the cluster in DIR when it is new, starts it and
#                                        prints the connection string (no password in it) once it
#                                        accepts connections
#   scripts/postgres.sh stop DIR         stops it (fast: open sessions are ended)
#
# As root, the server runs as the "postgres" account (initdb and postgres refuse root).
set -euo pipefail
pgbin=/usr/lib/postgresql/15/bin
action=${1:?start or stop}
dir=${2:?the cluster folder}

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$action" in
  start)
    port=${3:?the port}
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    if [ "$(id -u)" -eq 0 ]; then
      chmod 711 "$dir"
      runuser -u postgres -- test -x "$dir" || {
        echo "the postgres account cannot reach $dir: its parent folders must let others pass (chmod o+x)" >&2; exit 1; }
    fi
    if [ ! -f "$dir/data/PG_VERSION" ]; then
      password=$(od -An -N24 -tx1 /dev/urandom | tr -d ' \n')
      umask 077
      printf '%s\n' "$password" >"$dir/password.init"
      printf '127.0.0.1:*:*:pivra:%s\n' "$password" >"$dir/pgpass"
      mkdir -p "$dir/data" "$dir/socket"
      if [ "$(id -u)" -eq 0 ]; then
        chown postgres "$dir/data" "$dir/socket" "$dir/password.init"
      fi
      as_owner "$pgbin/initdb" -D "$dir/data" -U pivra -E UTF8 --no-locale --auth-local=scram-sha-256 \
        --auth-host=scram-sha-256 --pwfile="$dir/password.init" >"$dir/initdb.log" 2>&1 \
        || { cat "$dir/initdb.log" >&2; exit 1; }
      rm -f "$dir/password.init"
    fi
    touch "$dir/server.log"
    [ "$(id -u)" -eq 0 ] && chown postgres "$dir/server.log"
    as_owner "$pgbin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $dir/socket -c fsync=on -c synchronous_commit=on" start >/dev/null \
      || { tail -n 20 "$dir/server.log" >&2; exit 1; }
    PGPASSFILE="$dir/pgpass" "$pgbin/psql" -h 127.0.0.1 -p "$port" -U pivra -d postgres -qtAc \
      "SELECT 1 FROM pg_database WHERE datname = 'pivra'" | grep -q 1 \
      || PGPASSFILE="$dir/pgpass" "$pgbin/psql" -h 127.0.0.1 -p "$port" -U pivra -d postgres -qc "CREATE DATABASE pivra" >/dev/null
    echo "Host=127.0.0.1;Port=$port;Username=pivra;Database=pivra;Passfile=$dir/pgpass"
    ;;
  stop)
    [ -f "$dir/data/postmaster.pid" ] || exit 0
    as_owner "$pgbin/pg_ctl" -D "$dir/data" -m fast -w -t 30 stop >/dev/null
    ;;
  *) echo "usage: $0 start DIR PORT | stop DIR" >&2; exit 2 ;;
esac
