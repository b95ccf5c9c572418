#!/usr/bin/env python3
"""Adds up the TRX result files in a folder and prints: tests: N passed, N failed.

Extra results (name=outcome pairs on the command line, outcome passed or failed) are counted too, so checks made
outside the test projects, such as the window smoke runs, stand in the same total.
"""
import sys
import xml.etree.ElementTree as ET
from pathlib import Path


def main():
    folder = Path(sys.argv[1])
    passed = failed = 0
    for trx in sorted(folder.rglob("*.trx")):
        counters = ET.parse(trx).getroot().find(".//{*}ResultSummary/{*}Counters")
        if counters is None:
            continue
        passed += int(counters.get("passed", 0))
        failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0))
    for extra in sys.argv[2:]:
        _, _, outcome = extra.partition("=")
        if outcome == "passed":
            passed += 1
        else:
            failed += 1
    print(f"tests: {passed} passed, {failed} failed")


if __name__ == "__main__":
    main()
