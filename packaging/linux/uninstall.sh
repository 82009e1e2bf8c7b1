#!/bin/sh
# Removes what install.sh installed for the current user: exactly the files, links and folders listed in
# ~/.local/lib/kestrix/installed.txt, and nothing else. A listed folder that holds something else by now is
# kept and named. The player's saves (~/.local/share/kestrix) stay.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
quiet=
[ "${1:-}" = "--quiet" ] && quiet=1
lib=$HOME/.local/lib/kestrix
manifest=$lib/installed.txt
[ -f "$manifest" ] || { echo "uninstall.sh: nothing to remove: $manifest not found" >&2; exit 1; }

# Read it all before anything goes: the list itself is one of the files.
list=$(cat "$manifest")

# Files and links first, then folders, deepest (last made) first.
echo "$list" | while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  case "$kind" in
    f) [ -f "$path" ] && rm -f -- "$path" ;;
    l) [ -L "$path" ] && rm -f -- "$path" ;;
  esac
done
echo "$list" | awk '{ a[NR] = $0 } END { for (i = NR; i > 0; i--) print a[i] }' | while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  [ "$kind" = d ] && [ -d "$path" ] || continue
  rmdir -- "$path" 2>/dev/null || echo "uninstall.sh: kept $path: it holds files not from the install"
done

[ -n "$quiet" ] || echo "uninstalled: $lib and its menu entry (your saves in ${XDG_DATA_HOME:-$HOME/.local/share}/kestrix are kept)"
