#!/usr/bin/env python3
"""Compares the PNG files of the working tree with the same files at a git revision, pixel by pixel: after the art
scripts are run again, it shows what each picture gained or lost.

Run from the repository root:  python3 content/ui/tools/compare_pngs.py [REV]   (REV defaults to HEAD)
A line a changed file: how many pixels differ, the largest difference of one channel, and how many pixels differ by
more than 8 (of 255) in some channel; then a total. Files the same pixel for pixel are counted, not listed.
"""
import io, subprocess, sys

from PIL import Image, ImageChops


def changed(rev):
    out = subprocess.run(["git", "diff", "--name-only", rev, "--", "*.png"], check=True, capture_output=True, text=True).stdout
    return [line for line in out.splitlines() if line]


def compare(rev, path):
    old = Image.open(io.BytesIO(subprocess.run(["git", "show", f"{rev}:{path}"], check=True, capture_output=True).stdout)).convert("RGBA")
    new = Image.open(path).convert("RGBA")
    if old.size != new.size:
        return None
    diff = ImageChops.difference(old, new)
    bands = diff.split()
    most = max(b.getextrema()[1] for b in bands)
    peak = ImageChops.lighter(ImageChops.lighter(bands[0], bands[1]), ImageChops.lighter(bands[2], bands[3]))
    hist = peak.histogram()
    return sum(hist[1:]), most, sum(hist[9:]), old.size[0] * old.size[1]


def main():
    rev = sys.argv[1] if len(sys.argv) > 1 else "HEAD"
    same = differs = 0
    for path in changed(rev):
        try:
            result = compare(rev, path)
        except subprocess.CalledProcessError:
            print(f"{path}: new file")
            continue
        if result is None:
            print(f"{path}: size changed")
            differs += 1
            continue
        pixels, most, large, total = result
        if pixels == 0:
            same += 1
            continue
        differs += 1
        print(f"{path}: {pixels} of {total} pixels differ, by {most} at the most, {large} by more than 8")
    print(f"{same} re-encoded file(s) the same pixel for pixel, {differs} with differences")


if __name__ == "__main__":
    main()
