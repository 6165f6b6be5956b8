#!/usr/bin/env bash
# Puts a backup from backup-cloud.sh back. Stop every service on the store first: the store's
# accounts, tokens and progress become exactly those of the backup.
#   restore-cloud.sh --sqlite BACKUP_FILE DATA_DIR     replaces DATA_DIR/cloud.db (created when missing)
#   restore-cloud.sh --postgres BACKUP_FILE DATABASE   replaces the backed-up tables in DATABASE
# DATABASE as for backup-cloud.sh. Nothing is changed when the backup cannot be read, and a
# PostgreSQL restore runs as one transaction: it completes or leaves the database as it was.
set -euo pipefail

usage() { sed -n 's/^#   //p' "$0" >&2; exit 2; }
# A path as the sqlite3 shell's dot-commands read it.
quoted() { case "$1" in *\'*) echo "A path with ' in it cannot be given to sqlite3: $1" >&2; exit 2 ;; esac; printf "'%s'" "$1"; }

kind=${1:-}; backup=${2:-}; target=${3:-}
[ -n "$kind" ] && [ -n "$backup" ] && [ -n "$target" ] && [ $# -eq 3 ] || usage
[ -f "$backup" ] || { echo "No backup at $backup." >&2; exit 1; }

case "$kind" in
  --sqlite)
    [ "$(sqlite3 -readonly "$backup" 'PRAGMA integrity_check' 2>/dev/null)" = ok ] || { echo "$backup is not a readable SQLite store." >&2; exit 1; }
    # The service keeps its data directory private to its owner.
    mkdir -p -m 700 "$target"
    # Restoring through SQLite replaces the pages in place and sees to its write-ahead log.
    copy=$(quoted "$backup")
    sqlite3 -bail "$target/cloud.db" ".timeout 10000" ".restore $copy"
    ;;
  --postgres)
    pg_restore --list "$backup" >/dev/null || { echo "$backup is not a readable pg_dump archive." >&2; exit 1; }
    pg_restore --clean --if-exists --no-owner --single-transaction --exit-on-error --dbname="$target" "$backup"
    ;;
  *) usage ;;
esac
echo "Restored $backup."
