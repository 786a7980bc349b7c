-- Lookups by key: the hot-fix code reads texts by id and items by id.
CREATE UNIQUE INDEX Lang_id ON Lang (id);
CREATE UNIQUE INDEX Items_id ON Items (id);
