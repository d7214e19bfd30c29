"""Sums the counters of every TRX file under a folder and prints "N passed, N failed", after the name and first
message line of each failed test (so the tail of a CI log says which test failed)."""
import glob
import os
import sys
import xml.etree.ElementTree as ET

folder = sys.argv[1]
passed = failed = 0
failures = []
files = glob.glob(os.path.join(folder, "**", "*.trx"), recursive=True)
for path in files:
    try:
        root = ET.parse(path).getroot()
    except ET.ParseError:
        failed += 1
        continue
    for result in root.iter():
        if result.tag.endswith("UnitTestResult") and result.get("outcome") not in ("Passed", "NotExecuted", None):
            message = ""
            for node in result.iter():
                if node.tag.endswith("Message") and node.text:
                    message = node.text.strip().splitlines()[0][:300]
                    break
            failures.append(f"FAILED {result.get('testName')}: {message}")
            # Where it failed (the test's own frames) and what the test printed last, so a failure seen once in CI
            # can be read without running it again.
            printed = []
            for node in result.iter():
                if node.tag.endswith("StackTrace") and node.text:
                    frames = [l.strip() for l in node.text.splitlines() if ".cs:line" in l]
                    failures.extend("    " + l[:300] for l in frames[:4])
                if node.tag.endswith("StdOut") and node.text:
                    lines = [l for l in node.text.strip().splitlines() if l.strip()]
                    printed = ["    | " + l[:300] for l in lines[-6:]]
            failures.extend(printed)
    file_failed = 0
    for counters in root.iter():
        if counters.tag.endswith("Counters"):
            passed += int(counters.get("passed", 0))
            file_failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
    # A test host that crashed leaves its run "Failed" with every test it reached passed and the rest never
    # counted: that run is a failure too, named by the tests it had not reached.
    outcome = next((n.get("outcome") for n in root.iter() if n.tag.endswith("ResultSummary")), None)
    if file_failed == 0 and outcome not in ("Completed", "Passed", "Warning", None):
        file_failed = 1
        ran = sum(1 for r in root.iter() if r.tag.endswith("UnitTestResult"))
        storage = next((d.get("storage") for d in root.iter() if d.tag.endswith("UnitTest")), None) or path
        info = " ".join(t.strip() for n in root.iter() if n.tag.endswith("RunInfo") for t in n.itertext() if t.strip())
        failures.append(f"FAILED run of {os.path.basename(storage)}: it ended {outcome} after {ran} test(s): {info[:300]}")
    failed += file_failed
if not files:
    failed += 1  # no results at all is a failure, not a pass
for line in failures:
    print(line)
print(f"{passed} passed, {failed} failed")
