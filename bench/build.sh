# Sourced by the bench scripts: builds this checkout in Release and resolves the programs to time.
# A build given on the command line is a directory holding Bistro.Desktop (a bin/Release/net10.0 folder or a copy
# of one), the program itself, or a checkout, which is built first.

bench_root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

# Prints the program of this checkout after building it in Release; the build's output goes to $1 on failure.
bench_build_here() {
    local log=$1
    if ! dotnet build "$bench_root/src/Bistro.Desktop" -c Release -nologo >"$log" 2>&1; then
        cat "$log" >&2
        return 1
    fi
    echo "$bench_root/src/Bistro.Desktop/bin/Release/net10.0/Bistro.Desktop"
}

# Prints the native (ahead-of-time) program of this checkout after publishing it into folder $1; output to $2 on failure.
bench_build_native_here() {
    local dir=$1 log=$2
    if ! dotnet publish "$bench_root/src/Bistro.Desktop" -c Release -r linux-x64 -p:PublishAot=true -o "$dir" -nologo >"$log" 2>&1; then
        cat "$log" >&2
        return 1
    fi
    echo "$dir/Bistro.Desktop"
}

# Prints the program a build argument names (see above); a checkout is built in Release first.
bench_program() {
    local build=$1 log=$2
    if [[ -f "$build" && -x "$build" ]]; then
        echo "$build"
    elif [[ -x "$build/Bistro.Desktop" ]]; then
        echo "$build/Bistro.Desktop"
    elif [[ -d "$build/src/Bistro.Desktop" ]]; then
        if ! dotnet build "$build/src/Bistro.Desktop" -c Release -nologo >"$log" 2>&1; then
            cat "$log" >&2
            return 1
        fi
        echo "$build/src/Bistro.Desktop/bin/Release/net10.0/Bistro.Desktop"
    else
        echo "not a build: $build (give a folder holding Bistro.Desktop, the program, or a checkout)" >&2
        return 1
    fi
}

# Fails when the run's log in data directory $1 holds an error line.
bench_check_log() {
    if grep -q '^\[error\]' "$1/game.log"; then
        echo "a run logged an error ($1):" >&2
        grep '^\[error\]' "$1/game.log" | head -5 >&2
        return 1
    fi
}
