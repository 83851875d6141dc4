#!/usr/bin/env bash
# Makes the release archives, each starting the game with no .NET installed:
#   bistro-rush-linux-x64.tar.gz   the native (ahead-of-time) build: one program file beside raylib and SQLite
#   bistro-rush-win-x64.zip        self-contained builds, trimmed, with the runtime inside (a native build of these
#   bistro-rush-osx-arm64.tar.gz   needs their own operating system's linker, so they are JIT builds)
#   bistro-rush-osx-x64.tar.gz
# Usage: packaging/release.sh [out-dir] [rid...]   (default: artifacts/release, all four)
# Needs clang and lld for the native build.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts/release}" && cd "${1:-$root/artifacts/release}" && pwd)
shift || true
rids=("$@")
if ((${#rids[@]} == 0)); then rids=(linux-x64 win-x64 osx-arm64 osx-x64); fi

project="$root/src/Bistro.Desktop"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

build() {
    local rid=$1 dir=$2
    local args=(-c Release -r "$rid" --self-contained -o "$dir" -nologo -p:DebugType=none -p:GenerateDocumentationFile=false)
    if [ "$rid" = linux-x64 ]; then args+=(-p:PublishAot=true -p:StripSymbols=true)
    else args+=(-p:PublishTrimmed=true); fi
    echo "building $rid..." >&2
    if ! dotnet publish "$project" "${args[@]}" >"$work/$rid.log" 2>&1; then
        cat "$work/$rid.log" >&2
        exit 1
    fi
    rm -f "$dir"/*.pdb "$dir"/*.dbg
}

# The desktop entry (packaging/linux/) and the icon's PNG files (written by the program itself) go beside the
# program in the Linux build, where the README's install note takes them from; each only when it exists.
linux_extras() {
    local dir=$1
    if [ -f "$root/packaging/linux/bistro-rush.desktop" ]; then
        cp "$root/packaging/linux/bistro-rush.desktop" "$dir/"
    fi
    if "$dir/bistro-rush" --help 2>/dev/null | grep -q -- '--export-icons'; then
        "$dir/bistro-rush" --export-icons "$dir" >/dev/null
    fi
}

for rid in "${rids[@]}"; do
    dir="$work/$rid/bistro-rush"
    mkdir -p "$dir"
    build "$rid" "$dir"
    case "$rid" in
        linux-x64)
            mv "$dir/Bistro.Desktop" "$dir/bistro-rush"
            linux_extras "$dir"
            tar -C "$work/$rid" -czf "$out/bistro-rush-$rid.tar.gz" bistro-rush
            ;;
        win-*)
            rm -f "$out/bistro-rush-$rid.zip"
            if command -v zip >/dev/null; then (cd "$work/$rid" && zip -qr "$out/bistro-rush-$rid.zip" bistro-rush)
            else (cd "$work/$rid" && python3 -m zipfile -c "$out/bistro-rush-$rid.zip" bistro-rush); fi
            ;;
        *)
            tar -C "$work/$rid" -czf "$out/bistro-rush-$rid.tar.gz" bistro-rush
            ;;
    esac
done

for f in "$out"/bistro-rush-*; do
    printf '%s\t%s\n' "$(du -h "$f" | cut -f1)" "$f"
done
