# The first start picks the language from the system locale and writes the default records.
section "first start in four system languages"
for pair in el_GR:ls pt_BR:en zh_TW:zho zh_CN:chi; do
  locale="${pair%%:*}.UTF-8"; code="${pair#*:}"
  dir="$(new_data_dir)"
  ( unset LC_ALL LC_MESSAGES LANGUAGE; export LANG="$locale"
    run_game "lang-$code" --data-dir "$dir" --size 360x780 --exit-after 0.5 ) || true
  got="$(cat "$dir/SettingsData.txt" 2>/dev/null || echo missing)"
  if [[ "$got" == "$code 0 100 100" ]]; then pass "LANG=$locale gives \"$got\""; else fail "LANG=$locale gave \"$got\", not \"$code 0 100 100\""; fi
  if [[ "$code" == ls ]]; then
    expect=("AppData.txt:white lime white circle" "ShopData.txt:$(printf '0 %.0s' $(seq 1 26))0" "RewardData.txt:0 0 0 0 0 0 0 0 0 0" "GameData.txt:0 0 0 0 0" "PlayerData.txt:0 0 0")
    for e in "${expect[@]}"; do
      f="${e%%:*}"; want="${e#*:}"
      if [[ -f "$dir/$f" && "$(cat "$dir/$f")" == "$want" && "$(tail -c1 "$dir/$f" | od -An -c | tr -d ' ')" == '\n' ]]; then pass "first start wrote $f"; else fail "$f is not \"$want\" with one line feed"; fi
    done
    # Six records; beside them the lock of the running copy, the window's place and the log files.
    n="$(ls "$dir" | grep -vxE 'TapTrio.lock|Window.txt|LevelShown.txt|TapTrio(.previous)?.log' | wc -l)"
    if [[ "$n" == 6 ]]; then pass "exactly six records"; else fail "$n files in the data directory: $(ls "$dir" | tr '\n' ' ')"; fi
  fi
done
