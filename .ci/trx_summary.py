"""Sums the counters of every TRX file under a folder and prints "N passed, N failed"."""
import glob
import os
import sys
import xml.etree.ElementTree as ET

folder = sys.argv[1]
passed = failed = 0
files = glob.glob(os.path.join(folder, "**", "*.trx"), recursive=True)
for path in files:
    try:
        root = ET.parse(path).getroot()
    except ET.ParseError:
        failed += 1
        continue
    for counters in root.iter():
        if counters.tag.endswith("Counters"):
            passed += int(counters.get("passed", 0))
            failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
if not files:
    failed += 1  # no results at all is a failure, not a pass
print(f"{passed} passed, {failed} failed")
