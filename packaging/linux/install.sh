#!/usr/bin/env bash
# Installs GemFuse from this unpacked package: for you alone, or with --system for every user (as root). With
# --uninstall it removes what it installed. The player's data (~/.local/share/gemfuse) is never touched, so an update
# or a new install goes on with the progress as it was.
#
#   ./install.sh [--system] [--uninstall]
#
# For you: the game in ~/.local/opt/gemfuse, the command gemfuse in ~/.local/bin, the menu entry, the icons and the
# AppStream data in ~/.local/share (or $XDG_DATA_HOME). For every user: /opt/gemfuse, /usr/local/bin, /usr/local/share.
set -euo pipefail

fail() {
    echo "install.sh: $*" >&2
    exit 1
}

# The program's path as a desktop entry's Exec value: quoted, with the entry's two levels of escapes.
desktop_exec() {
    local path="$1" escaped="" char i
    for ((i = 0; i < ${#path}; i++)); do
        char="${path:i:1}"
        case "$char" in
            '\') escaped+='\\\\' ;;
            '"' | '`' | '$') escaped+="\\\\$char" ;;
            %) escaped+='%%' ;;
            *) escaped+="$char" ;;
        esac
    done
    printf '"%s"' "$escaped"
}

# A folder this script may replace or remove: one it installed (it holds the game and this script), or none.
check_program_folder() {
    if [[ -e "$program_dir" && ! ( -x "$program_dir/gemfuse" && -f "$program_dir/install.sh" ) ]]; then
        fail "$program_dir is there but does not hold GemFuse; move it away first"
    fi
}

# The files of share/ in this package, relative to it: the menu entry, the icons, the AppStream data, the copyright.
shared_files() {
    (cd "$here/share" && find . -type f -print0)
}

install_game() {
    [[ -x "$here/gemfuse" ]] || fail "run install.sh from the unpacked package (the game is not beside it)"
    [[ "$here" -ef "$program_dir" ]] && fail "this is the installed copy; run install.sh of the new package to update"
    check_program_folder
    if [[ -e "$bin_dir/gemfuse" && ! -L "$bin_dir/gemfuse" ]]; then
        fail "$bin_dir/gemfuse is there and is not a link to the game; move it away first"
    fi

    rm -rf "$program_dir"
    mkdir -p "$program_dir" "$bin_dir"
    # The whole package, this script with it, so that the installed copy can uninstall itself.
    cp -R "$here/." "$program_dir/"
    ln -sfn "$program_dir/gemfuse" "$bin_dir/gemfuse"

    local file target line exec
    exec="$(desktop_exec "$program_dir/gemfuse")"
    while IFS= read -r -d '' file; do
        target="$data_dir/${file#./}"
        mkdir -p "$(dirname "$target")"
        if [[ "$file" == *.desktop ]]; then
            # The full path: a fresh account's desktop session may not have ~/.local/bin on its PATH.
            while IFS= read -r line; do
                [[ "$line" == Exec=* ]] && line="Exec=$exec"
                printf '%s\n' "$line"
            done <"$here/share/$file" >"$target"
        else
            cp "$here/share/$file" "$target"
        fi
    done < <(shared_files)
    # A desktop reads its icon cache again when the folder is newer than the cache.
    touch "$data_dir/icons/hicolor"

    echo "GemFuse is installed in $program_dir."
    echo "Start it from the applications menu, or with: gemfuse"
    case ":$PATH:" in
        *":$bin_dir:"*) ;;
        *) echo "($bin_dir is not on your PATH: most systems add it at the next login; until then, start $bin_dir/gemfuse.)" ;;
    esac
}

uninstall_game() {
    check_program_folder
    local file folder
    while IFS= read -r -d '' file; do
        rm -f "$data_dir/${file#./}"
        # The folders the file was in, once empty, up to the data folder itself.
        folder="$(dirname "$data_dir/${file#./}")"
        while [[ "$folder" != "$data_dir" ]] && rmdir "$folder" 2>/dev/null; do
            folder="$(dirname "$folder")"
        done
    done < <(shared_files)
    if [[ -L "$bin_dir/gemfuse" && "$(readlink "$bin_dir/gemfuse")" == "$program_dir/gemfuse" ]]; then
        rm -f "$bin_dir/gemfuse"
    fi
    rm -rf "$program_dir"
    echo "GemFuse is removed. $kept"
}

main() {
    local system=false uninstall=false argument
    for argument in "$@"; do
        case "$argument" in
            --system) system=true ;;
            --uninstall) uninstall=true ;;
            -h | --help)
                sed -n '2,10s/^# \{0,1\}//p' "${BASH_SOURCE[0]}"
                exit 0
                ;;
            *)
                echo "install.sh: unknown option $argument; usage: ./install.sh [--system] [--uninstall]" >&2
                exit 2
                ;;
        esac
    done

    here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
    [[ -d "$here/share" ]] || fail "run install.sh from the unpacked package (its share folder is missing)"
    if $system; then
        [[ "$(id -u)" -eq 0 ]] || fail "--system installs for every user and needs root: sudo ./install.sh --system"
        program_dir=/opt/gemfuse
        bin_dir=/usr/local/bin
        data_dir=/usr/local/share
        kept="Each player's progress stays in their data folder (~/.local/share/gemfuse)."
    else
        [[ "${HOME:-}" == /* ]] || fail "HOME is not set to a folder"
        program_dir="$HOME/.local/opt/gemfuse"
        bin_dir="$HOME/.local/bin"
        data_dir="$HOME/.local/share"
        [[ "${XDG_DATA_HOME:-}" == /* ]] && data_dir="$XDG_DATA_HOME"
        kept="Your progress stays in $data_dir/gemfuse; delete that folder to start over."
    fi

    if $uninstall; then
        uninstall_game
    else
        install_game
    fi
}

# All of it is read before it runs: the uninstall removes this very file.
main "$@"
