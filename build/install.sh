#!/bin/sh
# Adds Orbit Arena to this user's desktop: an application-menu entry, its icons and a launcher in ~/.local/bin,
# all pointing at the game in this folder. The files it adds are listed in a manifest, and
# "./install.sh --uninstall" removes exactly those (and the manifest), nothing else.
#
#   ./install.sh               install (again) for the folder this script is in
#   ./install.sh --uninstall   remove what an earlier install added
#
# Honours XDG_DATA_HOME (default ~/.local/share). The game's own data folder (progress and settings,
# $XDG_DATA_HOME/OrbitArena) is never touched.
set -eu

here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac  # the XDG rule: a relative path is ignored
bin="$HOME/.local/bin"
manifest="$data/orbit-arena/install-manifest.txt"

uninstall() {
    if [ ! -f "$manifest" ]; then
        echo "Orbit Arena is not installed for this user (no $manifest)."
        return 0
    fi
    # Files first, then the folders the install made, deepest first, each only if it is empty by now.
    while IFS= read -r file; do
        case "$file" in
            */) ;;
            "$data"/*|"$bin"/*) if [ -f "$file" ] || [ -L "$file" ]; then rm -f "$file" && echo "removed $file"; fi ;;
            *) echo "left alone (not a file this script adds): $file" ;;
        esac
    done < "$manifest"
    dirs="$(cat "$manifest.dirs" 2>/dev/null || true)"
    rm -f "$manifest" "$manifest.dirs"
    printf '%s\n' "$dirs" | sort -r | while IFS= read -r dir; do
        case "$dir" in
            "$data"/|"$data"/*|"$bin"/|"$HOME"/*) if rmdir "$dir" 2>/dev/null; then echo "removed $dir"; fi ;;
        esac
    done
    refresh
    echo "Orbit Arena removed from the menu. Its data folder $data/OrbitArena is kept."
}

# The desktop's caches are brought up to date only where they already exist: the install adds no file of its own
# beyond those in the manifest.
refresh() {
    if [ -f "$data/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$data/applications" 2>/dev/null || true
    fi
    if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
    fi
}

added() { printf '%s\n' "$1" >> "$manifest.new"; }

# Makes a folder and its missing parents, noting each one made (with a closing "/") for the uninstall.
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    made="$made$1/
"
}

# The path quoted for a sh script ('...') and for a desktop entry's Exec line ("..." with its escapes).
sh_quote() { printf "'%s'" "$(printf '%s' "$1" | sed "s/'/'\\\\''/g")"; }
exec_quote() { printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"; }

install_all() {
    [ -x "$here/orbit-arena" ] || { echo "install.sh: no orbit-arena executable beside this script in $here" >&2; exit 1; }
    # A second install replaces the first: its files go before the new ones are written.
    [ -f "$manifest" ] && uninstall >/dev/null
    made=""
    make_dir "$data/orbit-arena"
    : > "$manifest.new"
    make_dir "$data/applications"
    make_dir "$bin"

    for png in "$here"/Icons/orbit-arena-*.png; do
        size="${png##*-}"; size="${size%.png}"
        dir="$data/icons/hicolor/${size}x${size}/apps"
        make_dir "$dir"
        cp "$png" "$dir/orbit-arena.png"
        added "$dir/orbit-arena.png"
    done

    launcher="$bin/orbit-arena"
    # A small script, not a link: the game looks for its Data and Fonts beside the real executable.
    printf '#!/bin/sh\nexec %s "$@"\n' "$(sh_quote "$here/orbit-arena")" > "$launcher"
    chmod 755 "$launcher"
    added "$launcher"

    entry="$data/applications/orbit-arena.desktop"
    cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Orbit Arena
GenericName=Arena action game
Comment=Steer a ring of spinning weapons and beat every enemy in the arena
Exec=$(exec_quote "$here/orbit-arena")
Path=$here
Icon=orbit-arena
Terminal=false
Categories=Game;ActionGame;
Keywords=arena;action;weapons;
DESKTOP
    chmod 644 "$entry"
    added "$entry"

    printf '%s' "$made" > "$manifest.dirs"
    mv "$manifest.new" "$manifest"
    refresh
    echo "Orbit Arena is in the application menu; start it from a terminal with: orbit-arena"
    case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start orbit-arena by name.)" ;; esac
    echo "Added (listed in $manifest):"
    sed 's/^/  /' "$manifest"
}

case "${1:-}" in
    "") install_all ;;
    --uninstall) uninstall ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//' ;;
    *) echo "install.sh: unknown option $1 (use --uninstall or nothing)" >&2; exit 2 ;;
esac
