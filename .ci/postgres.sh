# Sourced by .ci/run (as root): starts a private PostgreSQL cluster on loopback for the store tests and
# exports its connection string as TUMBLEWISE_TEST_POSTGRES; stop_postgres ends it.
start_postgres() {
  local bin port
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then echo "PostgreSQL is not installed; the PostgreSQL store tests fail under CI" >&2; return 0; fi
  PG_ROOT=$(mktemp -d /tmp/tumblewise-pg.XXXXXX)
  chown postgres "$PG_ROOT"
  local password
  password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  printf '%s\n' "$password" > "$PG_ROOT/pw" && chown postgres "$PG_ROOT/pw" && chmod 600 "$PG_ROOT/pw"
  runuser -u postgres -- "$bin/initdb" -D "$PG_ROOT/data" -U postgres --auth=scram-sha-256 --pwfile="$PG_ROOT/pw" >/dev/null
  rm -f "$PG_ROOT/pw"
  # A free port on loopback.
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
  runuser -u postgres -- "$bin/pg_ctl" -D "$PG_ROOT/data" -l "$PG_ROOT/log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_ROOT -c fsync=off -c synchronous_commit=off -c max_connections=200" start >/dev/null
  PG_BIN=$bin
  export TUMBLEWISE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=postgres"
}

stop_postgres() {
  if [ -n "${PG_ROOT:-}" ] && [ -d "$PG_ROOT/data" ]; then
    runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PG_ROOT/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$PG_ROOT"
  fi
}
