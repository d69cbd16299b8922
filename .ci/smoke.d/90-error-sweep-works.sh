# The final sweep must catch the game's own error lines: a run whose log has one (a data folder that can't be made
# below a plain file) is swept on its own.
section "the error sweep catches a real error line"
blocker="$(new_data_dir)/a-file"; : >"$blocker"
run_game sweep-probe --data-dir "$blocker/data" --exit-after 1
allow_errors sweep-probe '.'
if ! grep -Eq '^[0-9:.]+ error ' "$OUT/sweep-probe.log"; then
  fail "the unwritable folder logged no error line; the probe proves nothing (log: $OUT/sweep-probe.log)"
else
  probe="$(mktemp -d "$SMOKE_TMP/sweep.XXXXXX")"
  cp "$OUT/sweep-probe.log" "$probe/"
  echo sweep-probe >"$probe/game-logs"; : >"$probe/allowed-errors"
  if (OUT="$probe"; FAILED=0; sweep_errors >/dev/null; (( FAILED > 0 ))); then
    pass "an error line in a game log fails the sweep"
  else
    fail "the sweep let the error line of $OUT/sweep-probe.log through"
  fi
fi
