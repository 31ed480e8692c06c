#!/usr/bin/env bash
# The figures of docs/performance.md in one sitting, printed as Markdown:
#   bench/measure.sh [FRAMES]        (default 300; about 6 minutes after the builds on 15 cores, llvmpipe)
# The window rows start a fresh game each (its own settings and state folders) under xvfb-run;
# the showcase is measured first and last, and every window row is given as a ratio to the mean
# of the two at the same MSAA. SKIP_BDN=1 leaves out BenchmarkDotNet (about 2 minutes).
set -euo pipefail
cd "$(dirname "$0")/.."

frames=${1:-300}
screen=(xvfb-run -a -s "-screen 0 1280x720x24")
game=src/SnowClear.Desktop/bin/Release/net10.0/SnowClear.dll
work=$(mktemp -d "${TMPDIR:-/tmp}/snowclear-measure-XXXXXX")
trap 'rm -rf "$work"' EXIT
rows=$work/rows.tsv
: >"$rows"

say() { echo "$*" >&2; }

say "building (Release, then the native publish) ..."
dotnet build src/SnowClear.Desktop -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet build bench/SnowClear.Bench -c Release -v quiet -nologo >>"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet publish src/SnowClear.Desktop -c Release -v quiet -nologo >>"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
native=$(ls src/SnowClear.Desktop/bin/Release/net10.0/*/publish/SnowClear | head -n 1)
bench_dll=bench/SnowClear.Bench/bin/Release/net10.0/SnowClear.Bench.dll

load_start=$(uptime)
started=$(date +%s)

# One fresh start of the game with --bench: NAME MSAA FRAMES ARGS...; a row of rows.tsv.
window() {
  local name=$1 msaa=$2 count=$3
  shift 3
  local home=$work/run-$RANDOM$RANDOM
  mkdir -p "$home/settings"
  # A script plays from the level's start: the first working level's instructions are already seen.
  if [[ " $* " == *" --input-script "* ]]; then
    echo '{"ints": {"InstructionsSeen": 1}}' >"$home/settings/settings.json"
  fi
  local line
  line=$(XDG_STATE_HOME=$home/state "${screen[@]}" dotnet "$game" "$@" --bench "$count" --msaa "$msaa" \
    --settings-dir "$home/settings" 2>/dev/null | grep '^bench window:' || true)
  if [ -z "$line" ]; then
    say "$name, MSAA $msaa: no bench line"
    exit 1
  fi
  if [ -z "${renderer:-}" ]; then
    renderer=$(grep -m1 '^Renderer:' "$home/state/snowclear/snowclear.log" | sed 's/^Renderer: //; s/; anti-aliasing.*//' || true)
  fi
  field() { sed -n "s|.* $1=\([-0-9.]*\).*|\1|p" <<<"$line"; }
  printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$name" "$msaa" "$(field median)" "$(field p99)" \
    "$(field alloc/frame)" "$(field allocated)" "$(field triangles)" "$(field draws)" "$(field submit)" \
    "$(field clock)" "$count" "$*" >>"$rows"
  say "  $name, MSAA $msaa: $(field median) ms ($(($(date +%s) - started)) s so far)"
  rm -rf "$home"
}

both() { local name=$1; shift; window "$name" off "$frames" "$@"; window "$name" 4 "$frames" "$@"; }

say "window rows ($frames frames each) ..."
both "Showcase" --scene Showcase
both "Main menu" --scene MainMenu
for level in $(seq 0 14); do
  both "Level $level" --level "$level"
done
window "Driving demo (three machines)" off "$frames" --scene DrivingDemo
window "Rifle range" off "$frames" --scene RifleRange
window "Kill shot, before the shot" off 500 --scene KillShot
window "Kill shot, the bullet camera's flight" off 500 --scene KillShot --input-script docs/scripts/kill-shot-head.txt
window "Level 2, loading the truck" off "$frames" --level 2 --input-script docs/scripts/level2-load-truck.txt
window "Level 3, to the dump site" off "$frames" --level 3 --input-script docs/scripts/level3-dump-the-snow.txt
window "Level 9, the walk to the range" off "$frames" --level 9 --input-script docs/scripts/level9-walk-to-the-range.txt
window "Level 10, the first deer and its flight" off 600 --level 10 --input-script docs/scripts/level10-first-deer.txt

say "renderer and effects benches ..."
renderer_out=$("${screen[@]}" dotnet "$bench_dll" renderer 600 2>/dev/null)
effects_out=$("${screen[@]}" dotnet "$bench_dll" effects 5 2>/dev/null)

# Headless: BUILD NAME ARGS... three times; the game's own lines of the median run (by whole-process speed).
headless_rows=$work/headless.tsv
: >"$headless_rows"
headless() {
  local build=$1 name=$2
  shift 2
  local cmd
  if [ "$build" = native ]; then cmd=("$native"); else cmd=(dotnet "$game"); fi
  local speeds=() ends=""
  for _ in 1 2 3; do
    local settings=$work/headless-settings
    rm -rf "$settings" && mkdir -p "$settings"
    echo '{"ints": {"InstructionsSeen": 1}}' >"$settings/settings.json"
    local out
    out=$(XDG_STATE_HOME=$work/headless-state "${cmd[@]}" --headless --frames 3400 --settings-dir "$settings" "$@" 2>/dev/null)
    speeds+=("$(sed -n 's/^total: .* \([0-9.]*\)x real time$/\1/p' <<<"$out")")
    ends=$(grep '^run ' <<<"$out" | sed 's/.*real time, //' | paste -sd ';' | sed 's/;/; /g')
  done
  local sorted
  sorted=$(printf '%s\n' "${speeds[@]}" | sort -g | awk '{ v[NR] = $1 } END { printf "%.0f× (%.0f–%.0f×)", v[2], v[1], v[3] }')
  printf '%s\t%s\t%s\t%s\t%s\n' "$build" "$name" "$sorted" "$ends" "$*" >>"$headless_rows"
  say "  $build, $name: $sorted"
}
say "headless (3 runs each) ..."
for build in native jit; do
  headless "$build" "level 2" --level 2 --input-script docs/scripts/level2-load-truck.txt
  headless "$build" "level 3" --level 3 --input-script docs/scripts/level3-dump-the-snow.txt
  headless "$build" "levels 3 then 2, one process" --level 3 --input-script docs/scripts/level3-dump-the-snow.txt \
    --level 2 --input-script docs/scripts/level2-load-truck.txt
  headless "$build" "level 10, the first deer" --level 10 --input-script docs/scripts/level10-first-deer.txt
done

bdn_out=""
if [ "${SKIP_BDN:-0}" != 1 ]; then
  say "BenchmarkDotNet (--filter '*') ..."
  dotnet "$bench_dll" --filter "${BDN_FILTER:-*}" --artifacts "$work/bdn" >"$work/bdn.log" 2>&1 || { tail -n 40 "$work/bdn.log"; exit 1; }
  bdn_out=$(cat "$work"/bdn/results/*-report-github.md)
fi

say "the showcase again, at the end ..."
both "Showcase (again, at the end)" --scene Showcase
load_end=$(uptime)
minutes=$((($(date +%s) - started + 59) / 60))

echo "## Machine"
echo
echo "- $(nproc) cores, $(lscpu | sed -n 's/^Model name: *//p' | head -n 1), $(free -g | awk '/^Mem:/ {print $2}') GB"
echo "- OpenGL: ${renderer:-unknown} under Xvfb, 1280×720"
echo "- $(dotnet --version) SDK; the game's Release build (JIT) unless a row says native"
echo "- load at the start: ${load_start##*load average: }; at the end: ${load_end##*load average: } (uptime, 1/5/15 min)"
echo "- $(date -u '+%Y-%m-%d %H:%M UTC'), $minutes minutes, commit $(git rev-parse --short HEAD)"
echo
echo "## Window: a frame in play, against the showcase of the same run"
echo
echo "\`xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet $game ARGS --bench N --msaa off|4 --settings-dir FRESH\`,"
echo "a fresh settings folder each (with \`{\"ints\": {\"InstructionsSeen\": 1}}\` where a script plays); ratios to the mean of"
echo "the first and last showcase rows at the same MSAA."
echo
echo "| what | ARGS | N | MSAA | median ms | p99 ms | B/frame | B in all | triangles | draws | 3D submission ms | level clock s | median × showcase | p99 × showcase |"
echo "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|"
awk -F'\t' '
  { name[NR]=$1; msaa[NR]=$2; med[NR]=$3; p99[NR]=$4; apf[NR]=$5; all[NR]=$6; tri[NR]=$7; draws[NR]=$8; sub_[NR]=$9; clock[NR]=$10; n[NR]=$11; args[NR]=$12
    if ($1 ~ /^Showcase/) { sm[$2]+=$3; sp[$2]+=$4; sc[$2]++ } }
  END {
    for (i = 1; i <= NR; i++) {
      m = msaa[i] == "off" ? "off" : "4×"
      printf "| %s | `%s` | %s | %s | %.2f | %.2f | %s | %s | %s | %s | %.2f | %s | %.2f× | %.2f× |\n", name[i], args[i], n[i], m, med[i], p99[i], apf[i], all[i], tri[i], draws[i], sub_[i], clock[i], med[i] / (sm[msaa[i]] / sc[msaa[i]]), p99[i] / (sp[msaa[i]] / sc[msaa[i]])
    }
  }' "$rows"
echo
echo "## Headless: a whole level as a whole process"
echo
echo "\`--headless --frames 3400 --settings-dir DIR ARGS\` (56.7 s of game a level; DIR holds \`{\"ints\": {\"InstructionsSeen\": 1}}\`),"
echo "three runs each; the game's own last line, start-up included: game seconds per wall second."
echo "native: \`$native\`; JIT: \`dotnet $game\`."
echo
echo "| build | run | ARGS | × real time: median (range) of three | how each level ended |"
echo "|---|---|---|---|---|"
awk -F'\t' '{ printf "| %s | %s | `%s` | %s | %s |\n", $1, $2, $5, $3, $4 }' "$headless_rows"
echo
echo "## Renderer bench (\`xvfb-run ... dotnet $bench_dll renderer 600\`)"
echo
echo '```'
echo "$renderer_out"
echo '```'
echo
echo "## Effects bench (\`xvfb-run ... dotnet $bench_dll effects 5\`)"
echo
echo '```'
echo "$effects_out"
echo '```'
if [ -n "$bdn_out" ]; then
  echo
  echo "## BenchmarkDotNet (\`dotnet $bench_dll --filter '*'\`)"
  echo
  echo "$bdn_out"
fi
