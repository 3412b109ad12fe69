#!/usr/bin/env bash
# Fuzzes one target with afl-fuzz for a while, then keeps the new interesting inputs in its corpus.
#   fuzz/run.sh TARGET [MINUTES]     (targets: nrbf preferences replay backend hub; 15 minutes by default)
#   fuzz/run.sh TARGET --keep        only the last step again, on the findings of the last run (after an interruption)
# Needs afl-fuzz (Debian: apt-get install afl++) and the instrumenting tool
# (dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0). The build, the instrumented copy and afl's
# findings are kept in artifacts/fuzz/TARGET; inputs that crash or hang are listed at the end and are NOT copied into
# the corpus: fix the fault first, then keep the input there as its regression.
set -euo pipefail
cd "$(dirname "$0")/.."

target=${1:?usage: fuzz/run.sh TARGET [MINUTES]}
minutes=${2:-15}
case "$target" in
  # The assemblies (and the namespaces in them) whose branches guide the fuzzer for each target.
  nrbf)        instrument=("Tessara.Game.dll MyNetworkConnection Tessara.Game.Profile" "System.Formats.Nrbf.dll" "Tessara.Server.dll Tessara.Server.Realtime.Referee");;
  preferences) instrument=("Tessara.Engine.dll Tessara.Engine.Platform" "Tessara.Game.dll Tessara.Game.Profile MyNetworkConnection.Records" "System.Formats.Nrbf.dll");;
  replay)      instrument=("Tessara.dll Tessara.Desktop.Replay" "Tessara.Rules.dll" "Tessara.Game.dll");;
  backend)     instrument=("Tessara.Server.dll Tessara.Server.Api Tessara.Server.Functions Tessara.Server.Hosting Tessara.Server.Storage" "Tessara.Contracts.dll");;
  hub)         instrument=("Tessara.Server.dll Tessara.Server.Realtime" "Tessara.Realtime.dll" "MessagePack.dll" "Microsoft.AspNetCore.SignalR.Protocols.MessagePack.dll");;
  *) echo "unknown target '$target' (nrbf preferences replay backend hub)" >&2; exit 64;;
esac
# A first input that starts a server takes seconds; later ones take milliseconds.
case "$target" in backend|hub|replay) timeout_ms=30000;; *) timeout_ms=2000;; esac

export PATH="$PATH:$HOME/.dotnet/tools"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 69; }
command -v sharpfuzz >/dev/null || { echo "sharpfuzz is missing: dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0" >&2; exit 69; }

work="artifacts/fuzz/$target"
app="$work/app"
corpus="fuzz/corpus/$target"
mkdir -p "$work" "$corpus"
run=("$(command -v dotnet)" "$app/Tessara.Fuzz.dll" fuzz "$target")
# The runtime itself is not instrumented; the tool's instrumentation reports through afl's shared memory.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
export AFL_FORKSRV_INIT_TMOUT=60000

if [[ "$minutes" != --keep ]]; then
  rm -rf "$app" "$work/findings"
  # Runs of several targets side by side build the same project: one at a time.
  flock artifacts/fuzz/.publish.lock dotnet publish fuzz/Tessara.Fuzz -c Release -o "$app" --nologo -v quiet
  for entry in "${instrument[@]}"; do
    read -r -a parts <<<"$entry"
    sharpfuzz "$app/${parts[0]}" "${parts[@]:1}" >/dev/null
  done
  echo "Fuzzing $target for $minutes minutes (findings in $work/findings)"
  # The tokens of a target's input format, where it has a dictionary, let afl write whole names and values at once.
  dictionary=()
  [[ -f "fuzz/dictionaries/$target.dict" ]] && dictionary=(-x "fuzz/dictionaries/$target.dict")
  afl-fuzz -i "$corpus" -o "$work/findings" "${dictionary[@]}" -t "$timeout_ms" -m none -V $((minutes * 60)) -- "${run[@]}" >"$work/afl.log" 2>&1 || {
    echo "afl-fuzz stopped with an error; the end of its log:" >&2; tail -n 30 "$work/afl.log" >&2; exit 1; }
fi

stats="$work/findings/default/fuzzer_stats"
queue="$work/findings/default/queue"
# The corpus is minimised as a whole: the fewest of its inputs and the new queue's that reach every branch they reach.
# Seeds ("seed-") and regressions ("regression-") always stay; what fuzzing found before ("found-") is chosen again.
pool="$work/pool"
rm -rf "$pool" "$work/minimised" && mkdir -p "$pool"
cp "$corpus"/* "$pool"/ 2>/dev/null || true
for file in "$queue"/id*; do cp "$file" "$pool/queue-$(basename "$file" | cut -d, -f1 | tr ':' '-')"; done
kept="$pool"
if afl-cmin -i "$pool" -o "$work/minimised" -t "$timeout_ms" -m none -- "${run[@]}" >"$work/cmin.log" 2>&1; then
  kept="$work/minimised"
else
  echo "afl-cmin did not run (see $work/cmin.log); keeping the inputs unminimised"
fi
before=$(find "$corpus" -name 'found-*' | wc -l)
find "$corpus" -name 'found-*' -delete
# Small inputs only, and at most a few hundred, spread evenly over their sizes: the corpus stays small and CI replays
# it in seconds. (Where background work of a server makes coverage vary from run to run, afl-cmin keeps too many.)
# A moves file plays a whole match in the game scene (a tenth of a second or more): fewer of them.
case "$target" in replay) max_kept=120;; *) max_kept=300;; esac
find "$kept" -maxdepth 1 -type f -size -4097c -printf '%s %p\n' | sort -n | cut -d' ' -f2- \
  | awk -v max="$max_kept" '{ line[NR] = $0 } END { step = NR > max ? NR / max : 1; for (i = 1; i <= NR && kept < max; i += step) { print line[int(i)]; kept++ } }' \
  >"$work/kept.list"
while IFS= read -r file; do
  hash=$(sha1sum "$file" | cut -c1-40)
  sha1sum "$corpus"/* 2>/dev/null | grep -q "^$hash " && continue
  cp "$file" "$corpus/found-${hash:0:12}"
done <"$work/kept.list"
after=$(find "$corpus" -name 'found-*' | wc -l)

value() { grep -E "^$1 " "$stats" | sed 's/.*: //'; }
echo "Target $target: $(value execs_done) executions in $(( $(value last_update) - $(value start_time) )) s ($(value execs_per_sec) a second), $(value corpus_count) inputs in the queue; $corpus keeps $after found inputs (before: $before)"
echo "Crashes: $(value saved_crashes), hangs: $(value saved_hangs) (load average: $(cut -d' ' -f1-3 /proc/loadavg))"
for file in "$work/findings/default/crashes"/id* "$work/findings/default/hangs"/id*; do
  [[ -f "$file" ]] && echo "  to fix: $file (replay it with: dotnet $app/Tessara.Fuzz.dll run $target $file)"
done
exit 0
