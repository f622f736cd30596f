# Sums the test runner's per-project result lines into one: "Tests: P passed, F failed, S skipped".
/(Passed|Failed)! +- +Failed:/ {
  for (i = 1; i <= NF; i++) {
    if ($i == "Failed:")  { f += $(i+1) + 0 }
    if ($i == "Passed:")  { p += $(i+1) + 0 }
    if ($i == "Skipped:") { s += $(i+1) + 0 }
  }
}
END { printf "Tests: %d passed, %d failed, %d skipped\n", p, f, s }
