#!/usr/bin/env bash
# The whole game's mutation run: every test project's passes one after another (one run at a time, three
# test runners each, as each config says), with the wall time of each pass. Reports land in
# StrykerOutput/<pass>/reports/ under the given folder (default: tests/StrykerOutput/whole-<time>).
# Usage: tests/mutation-run.sh [OUTPUT-FOLDER] [PASS...]   (passes: engine platform desktop data rules screens solver)
set -u
tests=$(cd "$(dirname "$0")" && pwd)
out=${1:-$tests/StrykerOutput/whole-$(date -u +%Y%m%d-%H%M%S)}
shift $(( $# > 0 ? 1 : 0 ))
passes=("$@")
[ ${#passes[@]} -eq 0 ] && passes=(engine platform desktop data rules screens solver)
mkdir -p "$out"
out=$(cd "$out" && pwd)

pass() {
    local name=$1 project=$2 config=$3 display=$4 start rc
    start=$(date +%s)
    echo "== $name: $project $config (from $(date -u +%H:%M:%S))"
    if [ "$display" = yes ]; then
        (cd "$tests/$project" && xvfb-run -a dotnet stryker --config-file "$config" -O "$out/$name" > "$out/$name.log" 2>&1)
    else
        # Without a display the window tests skip themselves: the desktop's pass runs its fast tests only.
        (cd "$tests/$project" && env -u DISPLAY dotnet stryker --config-file "$config" -O "$out/$name" > "$out/$name.log" 2>&1)
    fi
    rc=$?
    echo "$name $(( $(date +%s) - start )) s (exit $rc)" | tee -a "$out/times.txt"
}

all_start=$(date +%s)
for p in "${passes[@]}"; do
    case $p in
        engine)   pass engine Forklift.Engine.Tests stryker-config.json no ;;
        platform) pass platform Forklift.Platform.Tests stryker-config.json no ;;
        desktop)  pass desktop Forklift.Desktop.Tests stryker-config.json no ;;
        data)     pass data Forklift.Game.Tests stryker-data.json yes ;;
        rules)    pass rules Forklift.Game.Tests stryker-rules.json yes ;;
        screens)  pass screens Forklift.Game.Tests stryker-screens.json yes ;;
        solver)   pass solver Forklift.Game.Tests stryker-solver.json yes ;;
        *) echo "unknown pass \"$p\"" >&2; exit 2 ;;
    esac
done
echo "whole run $(( $(date +%s) - all_start )) s" | tee -a "$out/times.txt"
