"""Recorded training runs (``--train N --record FILE.jsonl``) as NumPy arrays."""

import json

import numpy as np


def read_recording(path):
    """Reads a JSON-lines recording: one object a step with episode, step, observation, action, reward, done.

    Returns a dict of arrays: ``episode`` and ``step`` (int32), ``observation`` (int8, one row a step),
    ``action`` (int64, the first discrete choice), ``reward`` (float32) and ``done`` (bool). A damaged
    line is skipped and counted in ``skipped``.
    """
    episodes, steps, observations, actions, rewards, dones = [], [], [], [], [], []
    skipped = 0
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if not line:
                continue
            try:
                rec = json.loads(line)
                row = (int(rec["episode"]), int(rec["step"]), rec["observation"], int(rec["action"][0]),
                       float(rec["reward"]), bool(rec["done"]))
            except (ValueError, KeyError, IndexError, TypeError):
                skipped += 1
                continue
            episodes.append(row[0])
            steps.append(row[1])
            observations.append(row[2])
            actions.append(row[3])
            rewards.append(row[4])
            dones.append(row[5])
    width = max((len(o) for o in observations), default=0)
    obs = np.zeros((len(observations), width), dtype=np.int8)
    for i, o in enumerate(observations):
        obs[i, :len(o)] = o
    return {
        "episode": np.asarray(episodes, dtype=np.int32),
        "step": np.asarray(steps, dtype=np.int32),
        "observation": obs,
        "action": np.asarray(actions, dtype=np.int64),
        "reward": np.asarray(rewards, dtype=np.float32),
        "done": np.asarray(dones, dtype=bool),
        "skipped": skipped,
    }
