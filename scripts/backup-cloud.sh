#!/usr/bin/env bash
# Backs up the cloud save service's store while the service runs.
#   backup-cloud.sh --sqlite DATA_DIR BACKUP_FILE     the SQLite file, through SQLite's online backup
#   backup-cloud.sh --postgres DATABASE BACKUP_FILE   a pg_dump archive (custom format)
# DATABASE is a libpq connection string or URI (postgresql://user@host:port/name); the password comes
# from PGPASSWORD or ~/.pgpass, never the command line. --schema NAME before it limits the dump to the
# schema the service's "Search Path" names. The file appears only once the backup is complete.
set -euo pipefail

usage() { sed -n 's/^#   //p' "$0" >&2; exit 2; }
# A path as the sqlite3 shell's dot-commands read it.
quoted() { case "$1" in *\'*) echo "A path with ' in it cannot be given to sqlite3: $1" >&2; exit 2 ;; esac; printf "'%s'" "$1"; }

schema=
if [ "${1:-}" = --schema ]; then schema=${2:?}; shift 2; fi
kind=${1:-}; source=${2:-}; target=${3:-}
[ -n "$kind" ] && [ -n "$source" ] && [ -n "$target" ] && [ $# -eq 3 ] || usage

partial="$target.partial"
trap 'rm -f "$partial"' EXIT
case "$kind" in
  --sqlite)
    database="$source/cloud.db"
    [ -f "$database" ] || { echo "No store at $database." >&2; exit 1; }
    rm -f "$partial"
    # The online backup copies a consistent state while the service goes on writing.
    copy=$(quoted "$partial")
    sqlite3 -bail "$database" ".timeout 10000" ".backup $copy"
    [ "$(sqlite3 "$partial" 'PRAGMA integrity_check')" = ok ] || { echo "The copy of $database failed its integrity check." >&2; exit 1; }
    ;;
  --postgres)
    # One transaction of its own: the dump is consistent while the service goes on writing.
    pg_dump --format=custom --no-owner ${schema:+--schema="$schema"} --dbname="$source" --file="$partial"
    ;;
  *) usage ;;
esac
chmod 600 "$partial"
mv "$partial" "$target"
echo "Backed up to $target."
