# Sourced by .ci/run (and usable by hand): a throw-away PostgreSQL cluster on loopback for the server's
# storage tests. `start_test_postgres` exports KETTLEBURN_TEST_POSTGRES; `stop_test_postgres` removes it all.

pg_bin_dir() {
  ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1
}

start_test_postgres() {
  if [ -z "$(pg_bin_dir)" ] || [ ! -x "$(pg_bin_dir)/initdb" ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq || true
    apt-get install -y -qq postgresql >/dev/null || return 1
  fi
  local bin; bin="$(pg_bin_dir)"
  PG_TEST_DIR="$(mktemp -d /tmp/kettleburn-pg.XXXXXX)"
  local password; password="$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  printf '%s\n' "$password" > "$PG_TEST_DIR/pw"
  # The server refuses to run as root, so the cluster belongs to the postgres user then.
  local as=()
  if [ "$(id -u)" = 0 ]; then
    chown -R postgres "$PG_TEST_DIR"
    as=(runuser -u postgres --)
  fi
  "${as[@]}" "$bin/initdb" -D "$PG_TEST_DIR/data" -U kettleburn --pwfile="$PG_TEST_DIR/pw" --auth=scram-sha-256 \
    -E UTF8 --no-instructions >"$PG_TEST_DIR/initdb.log" 2>&1 || { cat "$PG_TEST_DIR/initdb.log"; return 1; }
  rm -f "$PG_TEST_DIR/pw"
  local port
  for port in 55432 55433 55434 55435 55436; do
    if "${as[@]}" "$bin/pg_ctl" -D "$PG_TEST_DIR/data" -l "$PG_TEST_DIR/server.log" -w -t 60 \
        -o "-p $port -k $PG_TEST_DIR -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200" start >/dev/null; then
      PG_TEST_BIN="$bin"
      PG_TEST_AS="${as[*]}"
      export KETTLEBURN_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=kettleburn;Password=$password;Database=postgres"
      echo "PostgreSQL for the tests on 127.0.0.1:$port"
      return 0
    fi
  done
  cat "$PG_TEST_DIR/server.log" 2>/dev/null
  return 1
}

stop_test_postgres() {
  [ -n "${PG_TEST_DIR:-}" ] || return 0
  if [ -n "${PG_TEST_BIN:-}" ]; then
    # shellcheck disable=SC2086
    $PG_TEST_AS "$PG_TEST_BIN/pg_ctl" -D "$PG_TEST_DIR/data" -m fast -w -t 30 stop >/dev/null 2>&1 || true
  fi
  rm -rf "$PG_TEST_DIR"
  PG_TEST_DIR=
}
