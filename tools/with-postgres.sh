#!/usr/bin/env bash
# Runs a command beside a throwaway PostgreSQL cluster: made in a temporary folder, listening on a free
# loopback port only, run by an unprivileged user, with a random password; stopped and removed when the
# command ends. The command finds it in BRINDLEMOOR_TEST_POSTGRES (a connection string).
#
#   tools/with-postgres.sh dotnet test Brindlemoor.sln
#
# Without PostgreSQL's programs (Debian: postgresql) the command runs alone and the PostgreSQL tests say
# they were skipped; with BRINDLEMOOR_REQUIRE_POSTGRES=1 (as CI sets it) that is an error instead.
set -uo pipefail

if [ -n "${BRINDLEMOOR_TEST_POSTGRES:-}" ]; then exec "$@"; fi

bindir=""
for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
  if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ]; then bindir=$d; break; fi
done
if [ -z "$bindir" ]; then
  if [ "${BRINDLEMOOR_REQUIRE_POSTGRES:-0}" = 1 ]; then
    echo "with-postgres: PostgreSQL is not installed (Debian: postgresql), but BRINDLEMOOR_REQUIRE_POSTGRES=1" >&2
    exit 1
  fi
  echo "with-postgres: PostgreSQL is not installed; the PostgreSQL tests are skipped" >&2
  exec "$@"
fi

dir=$(mktemp -d /tmp/brindlemoor-pg.XXXXXX)
runas=()
if [ "$(id -u)" = 0 ]; then
  # PostgreSQL refuses to run as root: the cluster belongs to the package's own user, or to one made for it.
  user=postgres
  if ! id -u "$user" >/dev/null 2>&1; then
    user=brindlemoor-pg
    id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
  fi
  chown "$user" "$dir"
  runas=(runuser -u "$user" --)
fi
chmod 700 "$dir"

password=$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
( umask 077; printf '%s\n' "$password" >"$dir/pw" )
[ ${#runas[@]} -eq 0 ] || chown "$user" "$dir/pw"

stop() {
  "${runas[@]}" "$bindir/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1
  rm -rf "$dir"
}
trap stop EXIT

if ! "${runas[@]}" "$bindir/initdb" -D "$dir/data" -U brindlemoor --pwfile="$dir/pw" --auth=scram-sha-256 -E UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
  echo "with-postgres: initdb failed:" >&2; cat "$dir/initdb.log" >&2; exit 1
fi
rm -f "$dir/pw"

started=0
for attempt in 1 2 3 4 5; do
  port=$(( 20000 + RANDOM % 30000 ))
  if "${runas[@]}" "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
       -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=off -c synchronous_commit=off -c max_connections=400" start >/dev/null 2>&1; then
    started=1; break
  fi
done
if [ "$started" != 1 ]; then echo "with-postgres: the cluster did not start:" >&2; cat "$dir/server.log" >&2; exit 1; fi

if ! PGPASSWORD=$password "$bindir/psql" -h 127.0.0.1 -p "$port" -U brindlemoor -d postgres -qc "CREATE DATABASE brindlemoor_test" >/dev/null 2>"$dir/psql.log"; then
  echo "with-postgres: the test database could not be made:" >&2; cat "$dir/psql.log" >&2; exit 1
fi
echo "with-postgres: PostgreSQL $("$bindir/postgres" --version | awk '{print $3}') on 127.0.0.1:$port for this run" >&2

export BRINDLEMOOR_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=brindlemoor;Password=$password;Database=brindlemoor_test"
"$@"
