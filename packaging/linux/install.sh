#!/bin/sh
# Installs the game in this folder for the current user, under ~/.local as the XDG base directories lay it out:
#   ~/.local/lib/kestrix/      the game (this folder, less what follows)
#   ~/.local/bin/kestrix       a link to it, for a terminal
#   $XDG_DATA_HOME (default ~/.local/share): applications/kestrix.desktop, metainfo/, icons/hicolor/*/apps/
# Every file, link and folder it makes is listed in ~/.local/lib/kestrix/installed.txt; uninstall.sh removes
# exactly those. It overwrites nothing of anyone else's: a file in the way stops it before it writes anything.
# Installing again replaces the earlier install. The player's saves (~/.local/share/kestrix) are not touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/kestrix
bin=$HOME/.local/bin
manifest=$lib/installed.txt

[ -x "$here/kestrix" ] && [ -d "$here/content" ] && [ -d "$here/share" ] \
  || { echo "install.sh: $here: not a published game folder (kestrix, content/ and share/ belong beside this script)" >&2; exit 1; }
[ "$here" != "$lib" ] || { echo "install.sh: $lib: this is the installed copy; run install.sh from the folder you published" >&2; exit 1; }

if [ -f "$manifest" ]; then
  "$here/uninstall.sh" --quiet
fi

icons=$(cd "$here/share" && find icons -type f -name 'kestrix.png' | sort)
metainfo=$(cd "$here/share" && find metainfo -type f -name '*.metainfo.xml' | sort)

# Nothing in the way: checked for every target before anything is written.
for target in "$lib" "$bin/kestrix" "$data/applications/kestrix.desktop"; do
  if [ -e "$target" ] || [ -L "$target" ]; then
    echo "install.sh: $target: already there and not from an earlier install; move it away first" >&2
    exit 1
  fi
done
for f in $icons $metainfo; do
  if [ -e "$data/$f" ] || [ -L "$data/$f" ]; then
    echo "install.sh: $data/$f: already there and not from an earlier install; move it away first" >&2
    exit 1
  fi
done

made=$(mktemp)
finished=
# A failure half-way (a full disk) takes back what it made, so the next try finds nothing in the way.
undo() {
  while IFS= read -r line; do
    case "${line%% *}" in f|l) rm -f -- "${line#* }" ;; esac
  done < "$made"
  awk '{ a[NR] = $0 } END { for (i = NR; i > 0; i--) print a[i] }' "$made" | while IFS= read -r line; do
    [ "${line%% *}" = d ] && rmdir -- "${line#* }" 2>/dev/null || true
  done
}
trap '[ -n "$finished" ] || undo; rm -f "$made"' EXIT

# Makes a folder and every missing one above it, listing those it made, outermost first.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  echo "d $1" >> "$made"
}

folder "$lib"
(cd "$here" && find . -mindepth 1 \( -path ./share -o -path ./install.sh \) -prune -o -print) | sort | while IFS= read -r p; do
  p=${p#./}
  if [ -d "$here/$p" ]; then
    mkdir "$lib/$p"
    echo "d $lib/$p" >> "$made"
  else
    cp -p "$here/$p" "$lib/$p"
    echo "f $lib/$p" >> "$made"
  fi
done

folder "$data/applications"
# The menu starts the installed game by its full path: ~/.local/bin need not be on the PATH.
sed -e "s|^Exec=.*|Exec=\"$lib/kestrix\"|" -e "s|^TryExec=.*|TryExec=$lib/kestrix|" \
  "$here/share/applications/kestrix.desktop" > "$data/applications/kestrix.desktop"
echo "f $data/applications/kestrix.desktop" >> "$made"

for f in $metainfo $icons; do
  folder "$(dirname "$data/$f")"
  cp "$here/share/$f" "$data/$f"
  echo "f $data/$f" >> "$made"
done

folder "$bin"
ln -s "$lib/kestrix" "$bin/kestrix"
echo "l $bin/kestrix" >> "$made"

echo "f $manifest" >> "$made"
cp "$made" "$manifest"
finished=1

echo "installed: $lib (menu entry $data/applications/kestrix.desktop; uninstall with $lib/uninstall.sh)"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "note: $bin is not on your PATH; the menu entry works without it" ;;
esac
