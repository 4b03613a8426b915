"""Action and observation spaces: gymnasium's own when it is installed, else small stand-ins with the same use."""

import numpy as np

try:  # pragma: no cover - depends on what is installed
    from gymnasium import spaces as _gym_spaces
except ImportError:  # gymnasium is optional
    _gym_spaces = None


class Discrete:
    """The integers 0..n-1 (gymnasium.spaces.Discrete's part that trainers use)."""

    def __init__(self, n, seed=None):
        self.n = int(n)
        self.shape = ()
        self.dtype = np.int64
        self._rng = np.random.default_rng(seed)

    def seed(self, seed=None):
        self._rng = np.random.default_rng(seed)

    def sample(self, mask=None):
        """A uniform choice; with a mask (one 0/1 per action), among the allowed actions only."""
        if mask is None:
            return int(self._rng.integers(self.n))
        allowed = np.flatnonzero(np.asarray(mask))
        if allowed.size == 0:
            return int(self._rng.integers(self.n))
        return int(self._rng.choice(allowed))

    def contains(self, x):
        try:
            v = int(x)
        except (TypeError, ValueError):
            return False
        return v == x and 0 <= v < self.n

    def __repr__(self):
        return f"Discrete({self.n})"


class MultiBinary:
    """Vectors of n values 0 or 1 (the one-hot board)."""

    def __init__(self, n, seed=None):
        self.n = int(n)
        self.shape = (self.n,)
        self.dtype = np.int8
        self._rng = np.random.default_rng(seed)

    def sample(self, mask=None):
        return self._rng.integers(0, 2, size=self.shape, dtype=self.dtype)

    def contains(self, x):
        a = np.asarray(x)
        return a.shape == self.shape and bool(np.all((a == 0) | (a == 1)))

    def __repr__(self):
        return f"MultiBinary({self.n})"


def discrete(n):
    return _gym_spaces.Discrete(n) if _gym_spaces is not None else Discrete(n)


def multi_binary(n):
    return _gym_spaces.MultiBinary(n) if _gym_spaces is not None else MultiBinary(n)
