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
    for counters in root.iter():
        if counters.tag.endswith("Counters"):
            passed += int(counters.get("passed", 0))
            failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
if not files:
    failed += 1  # no results at all is a failure, not a pass
for line in failures:
    print(line)
print(f"{passed} passed, {failed} failed")
