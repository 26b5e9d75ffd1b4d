#!/usr/bin/env python3
"""The built-in zone-offset table of JavaPlugin: 623 zone ids with their raw (standard-time) offsets in ms.

The table is the id list that the Java platform's time-zone class offered with the IANA time-zone data of mid-2015
(tzdata 2015e: after Chile's switch to year-round -03 on 2015-04-26, before North Korea's change to +08:30 on
2015-08-15), together with the class's three-letter ids, each with its raw offset as it stood then. It is kept as
data in tools/zones/zones-2015.txt ("offset id" per line, sorted by offset, then by id in ordinal order), and this
script turns that file into src/Framework/Lang/JavaPlugin.ZoneTable.g.cs.

How zones-2015.txt was made ("derive"): a listing of a current JDK (ListZones.java beside this script) was taken and
brought back to mid-2015:
  - ids that the time-zone data gained after mid-2015 are removed (ADDED_LATER);
  - ids it has dropped since are put back (DROPPED_SINCE: the Saskatchewan and Pacific-New aliases and the Riyadh
    solar-time ids of the SystemV era, the latter rounded to whole minutes as every offset of the table is);
  - offsets that changed since then are set to their mid-2015 values (OFFSETS_2015); a few that happen to agree
    today are pinned as well, so that a listing from a newer JDK still gives this table.
The machine's own tz database is not used: it lacks several of these ids and has other offsets for some of them.

Usage (from the repository root):
    java tools/zones/ListZones.java > /tmp/listing.txt
    python3 tools/zones/zone_table.py derive /tmp/listing.txt   # rewrite tools/zones/zones-2015.txt
    python3 tools/zones/zone_table.py                           # rewrite the C# file from zones-2015.txt
    python3 tools/zones/zone_table.py --check                   # exit 1 when the C# file differs from a fresh run
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
DATA = os.path.join(HERE, "zones-2015.txt")
OUT = os.path.join(HERE, "..", "..", "src", "Framework", "Lang", "JavaPlugin.ZoneTable.g.cs")

EXPECTED_COUNT = 623

# Rows that the table must hold exactly.
TELLING = {
    "Etc/GMT+12": -43200000,
    "Etc/GMT-14": 50400000,
    "Pacific/Kiritimati": 50400000,
    "Asia/Tokyo": 32400000,
    "Asia/Kolkata": 19800000,
    "Asia/Kathmandu": 20700000,
    "America/Caracas": -16200000,
    "Europe/Moscow": 10800000,
    "Asia/Pyongyang": 32400000,
    "Pacific/Apia": 46800000,
    "NZ-CHAT": 45900000,
    "Asia/Riyadh87": 11220000,
    "UTC": 0,
}

ADDED_LATER = [
    "America/Ciudad_Juarez",  # 2022
    "America/Coyhaique",      # 2025
    "America/Fort_Nelson",    # late 2015
    "America/Nuuk",           # 2020 (America/Godthab before)
    "America/Punta_Arenas",   # 2017
    "Asia/Atyrau",            # 2017
    "Asia/Barnaul",           # 2016
    "Asia/Famagusta",         # 2016
    "Asia/Qostanay",          # 2018
    "Asia/Tomsk",             # 2016
    "Asia/Yangon",            # 2016 (Asia/Rangoon before)
    "Europe/Astrakhan",       # 2016
    "Europe/Kirov",           # 2016
    "Europe/Kyiv",            # 2022 (Europe/Kiev before)
    "Europe/Saratov",         # 2016
    "Europe/Ulyanovsk",       # 2016
    "Pacific/Kanton",         # 2021 (Pacific/Enderbury before)
]

SOLAR = 3 * 3600000 + 7 * 60000  # 3:07:04 of the solar-time ids, to whole minutes

DROPPED_SINCE = {
    "Canada/East-Saskatchewan": -21600000,
    "US/Pacific-New": -28800000,
    "Asia/Riyadh87": SOLAR,
    "Asia/Riyadh88": SOLAR,
    "Asia/Riyadh89": SOLAR,
    "Mideast/Riyadh87": SOLAR,
    "Mideast/Riyadh88": SOLAR,
    "Mideast/Riyadh89": SOLAR,
}

H = 3600000
M = 60000
OFFSETS_2015 = {
    # Changed since mid-2015.
    "Africa/Juba": 3 * H,
    "Africa/Khartoum": 3 * H,
    "America/Asuncion": -4 * H,
    "America/Caracas": -4 * H - 30 * M,
    "America/Chihuahua": -7 * H,
    "America/Ojinaga": -7 * H,
    "America/Dawson": -8 * H,
    "America/Whitehorse": -8 * H,
    "Canada/Yukon": -8 * H,
    "America/Godthab": -3 * H,
    "America/Metlakatla": -8 * H,
    "America/Scoresbysund": -1 * H,
    "America/Santiago": -3 * H,
    "Chile/Continental": -3 * H,
    "Pacific/Easter": -5 * H,
    "Chile/EasterIsland": -5 * H,
    "Antarctica/Macquarie": 11 * H,
    "Antarctica/Vostok": 6 * H,
    "Asia/Almaty": 6 * H,
    "Asia/Qyzylorda": 6 * H,
    "Asia/Amman": 2 * H,
    "Asia/Damascus": 2 * H,
    "Asia/Chita": 8 * H,
    "Asia/Magadan": 10 * H,
    "Asia/Novosibirsk": 6 * H,
    "Asia/Sakhalin": 10 * H,
    "Europe/Istanbul": 2 * H,
    "Asia/Istanbul": 2 * H,
    "Turkey": 2 * H,
    "Pacific/Norfolk": 11 * H + 30 * M,
    # The same today; pinned.
    "Africa/Casablanca": 0,
    "Africa/El_Aaiun": 0,
    "Africa/Windhoek": 1 * H,
    "America/Cancun": -5 * H,
    "America/Grand_Turk": -5 * H,
    "Antarctica/Casey": 8 * H,
    "Antarctica/Palmer": -3 * H,
    "Asia/Choibalsan": 8 * H,
    "Asia/Pyongyang": 9 * H,
    "Asia/Rangoon": 6 * H + 30 * M,
    "Eire": 0,
    "Europe/Dublin": 0,
    "Europe/Kiev": 2 * H,
    "Europe/Minsk": 3 * H,
    "Europe/Moscow": 3 * H,
    "Europe/Simferopol": 3 * H,
    "Europe/Volgograd": 3 * H,
    "Pacific/Apia": 13 * H,
    "Pacific/Enderbury": 13 * H,
    "MIT": 13 * H,
}


def read_rows(path):
    rows = {}
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.strip()
            if not line or line.startswith("#") or line.startswith("WARNING"):
                continue
            parts = line.split()
            if len(parts) != 2:
                sys.exit(f"{path}:{n}: expected 'offset id', got {line!r}")
            offset, zone = int(parts[0]), parts[1]
            if zone in rows:
                sys.exit(f"{path}:{n}: id {zone} appears twice")
            rows[zone] = offset
    return rows


def ordered(rows):
    # Ids are ASCII, so Python's ordering is the ordinal ordering of UTF-16 texts.
    return sorted(rows.items(), key=lambda r: (r[1], r[0]))


def verify(rows):
    problems = []
    if len(rows) != EXPECTED_COUNT:
        problems.append(f"{len(rows)} ids, expected {EXPECTED_COUNT}")
    for zone, offset in rows.items():
        if offset % 60000 != 0 or abs(offset) > 14 * H:
            problems.append(f"{zone}: offset {offset} is not whole minutes within 14 hours")
    for zone, offset in TELLING.items():
        if rows.get(zone) != offset:
            problems.append(f"{zone}: {rows.get(zone)} instead of {offset}")
    lowest, highest = min(rows.values()), max(rows.values())
    if lowest != -12 * H or highest != 14 * H:
        problems.append(f"offsets run from {lowest} to {highest}")
    if problems:
        sys.exit("zone table refused:\n  " + "\n  ".join(problems))


def derive(listing):
    rows = read_rows(listing)
    for zone in ADDED_LATER:
        rows.pop(zone, None)
    for zone, offset in DROPPED_SINCE.items():
        rows[zone] = offset
    for zone, offset in OFFSETS_2015.items():
        if zone not in rows:
            sys.exit(f"{zone} is not in the listing")
        rows[zone] = offset
    verify(rows)
    with open(DATA, "w", encoding="utf-8", newline="\n") as f:
        f.write("# Zone ids of mid-2015 and their raw offsets in ms; made by zone_table.py derive.\n")
        for zone, offset in ordered(rows):
            f.write(f"{offset} {zone}\n")
    print(f"wrote {DATA}: {len(rows)} ids")


def render(rows):
    out = [
        "// <auto-generated>",
        "// Generated by tools/zones/zone_table.py from tools/zones/zones-2015.txt. Do not edit by hand.",
        "// </auto-generated>",
        "",
        "namespace DuvizUrurary.Lang;",
        "",
        "public static partial class JavaPlugin",
        "{",
        "    /// <summary>",
        f"    /// The {len(rows)} zone ids of the platform's time-zone class with the time-zone data of mid-2015 and their raw",
        "    /// (standard-time) offsets in ms, in order of offset and, within one offset, of id.",
        "    /// </summary>",
        "    internal static readonly (string Id, int Offset)[] ZoneRows =",
        "    [",
    ]
    for zone, offset in ordered(rows):
        out.append(f'        ("{zone}", {offset}),')
    out += ["    ];", "}", ""]
    return "\n".join(out)


def main(args):
    if args[:1] == ["derive"]:
        if len(args) != 2:
            sys.exit("usage: zone_table.py derive LISTING")
        derive(args[1])
        return 0
    rows = read_rows(DATA)
    verify(rows)
    text = render(rows)
    if args[:1] == ["--check"]:
        with open(OUT, encoding="utf-8") as f:
            same = f.read() == text
        print("zone table up to date" if same else "zone table differs from a fresh run")
        return 0 if same else 1
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    print(f"wrote {os.path.normpath(OUT)}: {len(rows)} ids")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
