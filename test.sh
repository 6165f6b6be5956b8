#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all.
set -euo pipefail
cd "$(dirname "$0")"

scripts/install-packages.sh postgresql sqlite3 desktop-file-utils systemd

# The cloud service's tests also run against PostgreSQL. As root we start the local cluster and
# give them a fresh database; otherwise they use VOLKARIS_TEST_POSTGRES if it is set.
if [ -z "${VOLKARIS_TEST_POSTGRES:-}" ] && [ "$(id -u)" = 0 ]; then
  pg_version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
  pg_lsclusters -h | grep -q "^$pg_version main " || pg_createcluster "$pg_version" main >/dev/null
  if ! pg_ctlcluster "$pg_version" main status >/dev/null 2>&1; then
    pg_ctlcluster "$pg_version" main start
    trap 'pg_ctlcluster "$pg_version" main stop' EXIT
  fi
  pg_port=$(pg_lsclusters -h | awk -v v="$pg_version" '$1 == v && $2 == "main" { print $3 }')
  pg_password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
  runuser -u postgres -- psql -q -v ON_ERROR_STOP=1 -p "$pg_port" <<SQL
DROP DATABASE IF EXISTS volkaris_test WITH (FORCE);
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'volkaris_test') THEN CREATE ROLE volkaris_test LOGIN; END IF;
END \$\$;
ALTER ROLE volkaris_test PASSWORD '$pg_password';
CREATE DATABASE volkaris_test OWNER volkaris_test;
SQL
  export VOLKARIS_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Database=volkaris_test;Username=volkaris_test;Password=$pg_password"
fi

# Window tests need a display; give them a virtual one when none is set.
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  runner=(xvfb-run -a -s "-screen 0 1600x1000x24")
fi
"${runner[@]}" dotnet test Volkaris.sln --logger "trx" --results-directory TestResults "$@"
